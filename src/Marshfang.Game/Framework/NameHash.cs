namespace Marshfang.Game.Framework;

/// <summary>A hash of a name that is the same in every run (string.GetHashCode is not): spreads timings and seeds.</summary>
public static class NameHash
{
    public static int Of(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h;
        }
    }
}
