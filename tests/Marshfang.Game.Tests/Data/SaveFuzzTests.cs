/*
 * Damages valid save files in two ways, by cutting them at each length and by random edits, and
 * passes every result to Check. Check accepts a decoded record or a SaveFileException, limits the
 * memory used in both cases, and sends whatever decoded through the encoder once more. The random
 * sequence is fixed per seed name, so a failing trial can be repeated.
 */
namespace Marshfang.Game.Tests.Data;

// Inside the namespace, so the game's save records win over the test peers of the same names.
using Marshfang.Game.Data;

/// <summary>Truncated and mutated valid files: each decodes or fails with the save error, never anything else.</summary>
public class SaveFuzzTests
{
    /// <summary>
    /// Values near limits: 255 and 256 lie on either side of the short null run, and 1 &lt;&lt; 20
    /// is the decoder's array element limit, followed by the first value beyond it.
    /// </summary>
    private static readonly int[] Interesting = { 0, 1, -1, 255, 256, int.MaxValue, int.MinValue, 1 << 20, (1 << 20) + 1, 3 };

    public static IEnumerable<object[]> Seeds() => new[]
    {
        new object[] { "default" }, new object[] { "edited" }, new object[] { "every layout" },
    };

    private static byte[] Seed(string name) => name == "every layout"
        ? SaveDecoderTests.EveryLayout()
        : SaveFileCodec.Encode(SaveFixtures.Make(name));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Truncated_and_mutated_files_decode_or_fail_cleanly(string seedName)
    {
        var seed = Seed(seedName);
        // Every proper prefix must be refused, as even the longest lacks the end-of-stream byte.
        for (int n = 0; n < seed.Length; n++) Check(seed[..n], $"{seedName} cut to {n} bytes", mustFail: true);

        // For "default" the seed is 7 × 7919 = 55433. An added or removed rng call shifts all
        // later trials.
        var rng = new Random(seedName.Length * 7919);
        for (int trial = 0; trial < 4000; trial++)
        {
            var bytes = new List<byte>(seed);
            int edits = 1 + rng.Next(4);
            // Removals can empty the list, and indexing it would then throw.
            for (int e = 0; e < edits && bytes.Count > 0; e++)
            {
                int at = rng.Next(bytes.Count);
                switch (rng.Next(5))
                {
                    case 0: bytes[at] = (byte)rng.Next(256); break;
                    case 1: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                    case 2: bytes.Insert(at, (byte)rng.Next(256)); break;
                    case 3: bytes.RemoveAt(at); break;
                    default:
                        int v = Interesting[rng.Next(Interesting.Length)];
                        // Writes v in little-endian order, so 256 becomes 00 01 00 00, and stops
                        // at the end of the file.
                        for (int k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = (byte)(v >> (8 * k));
                        break;
                }
            }
            Check(bytes.ToArray(), $"{seedName} mutation {trial}", mustFail: false);
        }
    }

    private static void Check(byte[] file, string what, bool mustFail)
    {
        // The counter covers this thread only, so decoding has to stay on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameData decoded;
        try
        {
            decoded = SaveFileCodec.Decode(file);
        }
        catch (SaveFileException)
        {
            AssertBounded(before, what);
            return;
        }
        catch (Exception ex)
        {
            Assert.Fail($"{what}: {ex.GetType().Name}: {ex.Message}");
            // Assert.Fail throws, but the compiler needs this return to see decoded as assigned
            // below.
            return;
        }
        AssertBounded(before, what);
        Assert.False(mustFail, $"{what} decoded");
        // Whatever decodes must survive another round through the encoder unchanged.
        var json = SaveFixtures.Json(decoded);
        Assert.Equal(json, SaveFixtures.Json(SaveFileCodec.Decode(SaveFileCodec.Encode(decoded))));
    }

    private static void AssertBounded(long before, string what)
    {
        // Counts all bytes allocated, including those already collected, against 48 × 1,048,576 =
        // 50,331,648.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used < 48L << 20, $"{what}: decoding allocated {used} bytes");
    }
}
