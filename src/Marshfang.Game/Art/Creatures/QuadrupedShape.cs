/*
 * Holds the measurements, in metres and degrees, and the colours that Species.Quadruped turns into
 * bones and parts; the defaults make a complete animal, so a species sets only what differs.
 */
using System.Numerics;
using Marshfang.Platform.Content;

namespace Marshfang.Game.Art.Creatures;

/// <summary>Proportions and colours of a four-legged animal, from which <see cref="Species.Quadruped"/> lays out its body.</summary>
public sealed class QuadrupedShape
{
    public float HipHeight = 0.8f;
    public float BodyLength = 1.2f;
    public float BodyWidth = 0.25f;
    public float BodyDepth = 0.28f;
    public float LegThickness = 0.07f;
    public float NeckLength = 0.4f;
    public float NeckRise = 35f;       // degrees above horizontal
    public float NeckThickness = 0.1f;
    public Vector3 HeadHalf = new(0.1f, 0.11f, 0.16f);
    public float SnoutLength = 0.12f;
    public float TailLength = 0.3f;
    public float TailThickness = 0.04f;
    /// <summary>
    /// Degrees below horizontal; a negative value lifts the tail.
    /// </summary>
    public float TailDroop = 40f;
    public Color Coat = new(0.6f, 0.45f, 0.3f);
    public Color? Belly;
    public Color Hoof = new(0.15f, 0.12f, 0.1f);
    /// <summary>
    /// Null here or in LegColor falls back to Coat.
    /// </summary>
    public Color? HeadColor;
    public Color? LegColor;
    public Color Eye = new(0.05f, 0.05f, 0.05f);
    public SkinPattern Pattern;
    public Color PatternColor = Color.Black;
    public float PatternScale = 8f;
}
