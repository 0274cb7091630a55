/*
 * Maps layer indices 0 to 31 to names and back, and combines names into bit masks. The name table
 * is built once, at type initialization, and both lookups read it. GetMask resolves through
 * NameToLayer, so it ignores case too.
 */
namespace Marshfang.Platform.Scenes;

/// <summary>The 32 named layers of the game and layer masks built from their names.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int Ground = 9;
    public const int Animal = 10;
    public const int Enemy = 11;
    public const int Trigger = 12;
    public const int Obstacle = 13;
    public const int Ragdoll = 14;
    public const int Prop = 15;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        // Slots without a constant keep a generated name, so index 20 answers to "Layer20" and no
        // entry stays null.
        for (int i = 0; i < 32; i++) n[i] = "Layer" + i;
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[3] = "Layer3";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Player] = "Player";
        n[Ground] = "Ground";
        n[Animal] = "Animal";
        n[Enemy] = "Enemy";
        n[Trigger] = "Trigger";
        n[Obstacle] = "Obstacle";
        n[Ragdoll] = "Ragdoll";
        n[Prop] = "Prop";
        return n;
    }

    /// <summary>
    /// The unsigned cast makes a negative index huge, so one comparison rejects both ends of the
    /// range.
    /// </summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : "";

    /// <summary>Layer index of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>
    /// Sets one bit per name: "Player" and "Ground" give 256 | 512 = 768, and no names give 0.
    /// </summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // Without this check, shifting by -1 would silently set bit 31.
            if (l < 0) throw new ArgumentException($"Unknown layer '{n}'.", nameof(names));
            mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = ~0;
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
}
