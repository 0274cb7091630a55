namespace Marshfang.Game.Hunt;

/// <summary>How a kind of watcher senses: the width of its view, how far it sees, how well it hears.</summary>
public readonly record struct SenseProfile(float ViewAngle, float Range, float Hearing)
{
    /// <summary>Grazers see almost all round and far.</summary>
    public static readonly SenseProfile Grazer = new(270f, 40f, 1f);

    /// <summary>Hunters, guards and the rhino look ahead.</summary>
    public static readonly SenseProfile Lookout = new(120f, 30f, 1f);

    /// <summary>Foxes in a wood hear far more than they see: a narrower, shorter view and keener ears.</summary>
    public static readonly SenseProfile Listener = new(160f, 14f, 1.6f);
}
