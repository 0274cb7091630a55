using Marshfang.Platform.Physics;

namespace Marshfang.Game.Framework;

/// <summary>Shared tag test of the trigger components: every entry equal to the collider's own object's tag counts once.</summary>
internal static class TagLoop
{
    public static int Matches(List<string> tags, Collider other)
    {
        if (tags == null || other == null || other.IsDestroyed) return 0;
        string tag = other.GameObject.Tag;
        int n = 0;
        for (int i = 0; i < tags.Count; i++) if (tags[i] == tag) n++;
        return n;
    }
}
