using System.Numerics;
using System.Runtime.CompilerServices;

namespace Marshfang.Platform.Navigation;

public sealed partial class NavMeshData
{
    /// <summary>
    /// The search's open polygons, sorted into narrow buckets of their total estimate. A search's estimates never
    /// fall below the one it started with by more than rounding and climb slowly as it spreads, so the lowest
    /// estimate sits in the lowest non-empty bucket, which a bit per bucket finds in a word or two; only that
    /// bucket's few polygons are compared. Each bucket is a list threaded through the polygons, newest first.
    /// </summary>
    /// <remarks>
    /// Taking off always returns the lowest estimate exactly, whatever the bucket width: estimates below the
    /// first share bucket 0 and absurdly high ones share the last bucket, and both are compared like any other.
    /// Among equal estimates the polygon that entered its bucket first comes out first, which is what keeps the
    /// corridors those of a plain binary heap: estimates tie often, for neighbours entered on the straight line
    /// to the goal.
    /// </remarks>
    private sealed class OpenList
    {
        /// <summary>Width of a bucket in cost units (metres at cost 1): a handful of polygons share one at most.</summary>
        private const float BucketWidth = 0.01f;
        private const int MaxBuckets = 1 << 24;

        private struct Entry
        {
            public float F;
            public int Next;
            public int Prev;
            public int Bucket;
        }

        private readonly Entry[] _entries;
        private int[] _head = new int[1 << 12];
        private ulong[] _occupied = new ulong[(1 << 12) >> 6];
        private float _base;
        private int _lowest;
        private int _end;

        public OpenList(int polygons)
        {
            _entries = new Entry[polygons];
            Array.Fill(_head, -1);
        }

        public int Count { get; private set; }

        /// <summary>Empties the list for a search whose first estimate is <paramref name="firstEstimate"/>.</summary>
        public void Reset(float firstEstimate)
        {
            // Only occupied buckets have a head to clear: a bucket that empties clears its own.
            for (int w = _lowest >> 6, last = (_end + 63) >> 6; w < last; w++)
            {
                for (ulong bits = _occupied[w]; bits != 0; bits &= bits - 1)
                    _head[(w << 6) + BitOperations.TrailingZeroCount(bits)] = -1;
                _occupied[w] = 0;
            }
            _base = firstEstimate;
            _lowest = 0;
            _end = 0;
            Count = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Push(float f, int poly)
        {
            _entries[poly].F = f;
            Link(poly, BucketOf(f));
            Count++;
        }

        /// <summary>Lowers an open polygon's estimate to <paramref name="f"/> unless it is lower already.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Lower(float f, int poly)
        {
            ref var e = ref _entries[poly];
            if (!(e.F > f)) return;
            int from = e.Bucket, to = BucketOf(f);
            e.F = f;
            if (from == to) return;
            Unlink(poly, from);
            Link(poly, to);
        }

        /// <summary>Takes off the polygon with the lowest estimate (the list must not be empty).</summary>
        public int Pop()
        {
            var entries = _entries;
            int word = _lowest >> 6;
            ulong bits = _occupied[word] & (ulong.MaxValue << _lowest);
            while (bits == 0) bits = _occupied[++word];
            int bucket = (word << 6) + BitOperations.TrailingZeroCount(bits);
            _lowest = bucket;
            // Newest first: the last of the lowest is the one that came in first.
            int best = _head[bucket];
            float bestF = entries[best].F;
            for (int p = entries[best].Next; p >= 0; p = entries[p].Next)
            {
                float f = entries[p].F;
                if (f <= bestF)
                {
                    bestF = f;
                    best = p;
                }
            }
            Unlink(best, bucket);
            Count--;
            return best;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int BucketOf(float f)
        {
            float x = (f - _base) * (1 / BucketWidth);
            int b = x > 0 ? (int)MathF.Min(x, MaxBuckets - 1) : 0;
            return b < _head.Length ? b : Grow(b);
        }

        private int Grow(int bucket)
        {
            int old = _head.Length, size = old;
            while (size <= bucket) size *= 2;
            Array.Resize(ref _head, size);
            Array.Fill(_head, -1, old, size - old);
            Array.Resize(ref _occupied, size >> 6);
            return bucket;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Link(int poly, int bucket)
        {
            var entries = _entries;
            int first = _head[bucket];
            entries[poly].Next = first;
            entries[poly].Prev = -1;
            entries[poly].Bucket = bucket;
            if (first >= 0) entries[first].Prev = poly;
            else _occupied[bucket >> 6] |= 1UL << bucket;
            _head[bucket] = poly;
            if (bucket < _lowest) _lowest = bucket;
            if (bucket >= _end) _end = bucket + 1;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Unlink(int poly, int bucket)
        {
            var entries = _entries;
            int prev = entries[poly].Prev, next = entries[poly].Next;
            if (prev >= 0) entries[prev].Next = next;
            else
            {
                _head[bucket] = next;
                if (next < 0) _occupied[bucket >> 6] &= ~(1UL << bucket);
            }
            if (next >= 0) entries[next].Prev = prev;
        }
    }
}
