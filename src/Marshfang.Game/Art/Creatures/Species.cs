using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Art.Creatures;

/// <summary>Body plans of every creature of the game, made in code.</summary>
public static class Species
{
    private static Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static PartPlan Blob(Vector3 center, Vector3 half, Color color, Vector3 euler = default, float taper = 1f, Color? belly = null) =>
        new() { Shape = PartShape.Blob, Center = center, Half = half, Color = color, Euler = euler, Taper = taper, Belly = belly };

    private static PartPlan Box(Vector3 center, Vector3 half, Color color, Vector3 euler = default, float taper = 1f) =>
        new() { Shape = PartShape.Box, Center = center, Half = half, Color = color, Euler = euler, Taper = taper };

    private static PartPlan Cone(Vector3 center, Vector3 half, Color color, Vector3 euler = default) =>
        new() { Shape = PartShape.Cone, Center = center, Half = half, Color = color, Euler = euler, Sides = 5 };

    private static PartPlan Patterned(PartPlan p, SkinPattern pattern, Color color, float scale)
    {
        p.Pattern = pattern;
        p.PatternColor = color;
        p.PatternScale = scale;
        return p;
    }

    /// <summary>
    /// A four-legged body: "Body" (hips) with "Chest", "Neck", "Head", "Jaw", two tail bones and four legs of three
    /// bones ("FrontLeftUpper", "FrontLeftLower", "FrontLeftFoot", ... "HindRightFoot"). Feet rest on the ground (y = 0).
    /// </summary>
    public static BodyPlan Quadruped(string name, QuadrupedShape s)
    {
        var plan = new BodyPlan(name);
        float L = s.BodyLength;
        var coat = s.Coat;
        var legColor = s.LegColor ?? coat;
        var headColor = s.HeadColor ?? coat;
        var body = plan.Bone("Body", null, new Vector3(0, s.HipHeight, -L * 0.3f), HumanBone.Hips);
        body.Part(Patterned(Blob(new Vector3(0, 0.02f, L * 0.12f), new Vector3(s.BodyWidth, s.BodyDepth, L * 0.36f), coat, belly: s.Belly), s.Pattern, s.PatternColor, s.PatternScale));
        var chest = plan.Bone("Chest", "Body", new Vector3(0, 0.03f, L * 0.55f), HumanBone.Chest);
        chest.Part(Patterned(Blob(new Vector3(0, 0, 0.02f), new Vector3(s.BodyWidth * 1.05f, s.BodyDepth * 1.05f, L * 0.26f), coat, belly: s.Belly), s.Pattern, s.PatternColor, s.PatternScale));
        float rise = s.NeckRise * MathF.PI / 180f;
        var neckDir = new Vector3(0, MathF.Sin(rise), MathF.Cos(rise));
        var neck = plan.Bone("Neck", "Chest", new Vector3(0, s.BodyDepth * 0.45f, L * 0.2f), HumanBone.Neck);
        neck.Part(Patterned(Blob(neckDir * s.NeckLength * 0.5f, new Vector3(s.NeckThickness, s.NeckThickness * 1.15f, s.NeckLength * 0.62f), coat, new Vector3(-s.NeckRise, 0, 0), 0.8f, s.Belly), s.Pattern, s.PatternColor, s.PatternScale));
        var head = plan.Bone("Head", "Neck", neckDir * s.NeckLength, HumanBone.Head);
        var hh = s.HeadHalf;
        head.Part(Blob(new Vector3(0, 0, hh.Z * 0.3f), hh, headColor, new Vector3(20, 0, 0), 0.75f));
        head.Part(Blob(new Vector3(0, -hh.Y * 0.25f, hh.Z * 0.9f + s.SnoutLength * 0.5f), new Vector3(hh.X * 0.7f, hh.Y * 0.55f, s.SnoutLength * 0.6f + 0.02f), headColor, new Vector3(25, 0, 0), 0.8f));
        foreach (var side in new[] { -1f, 1f })
            head.Part(Blob(new Vector3(side * hh.X * 0.85f, hh.Y * 0.35f, hh.Z * 0.55f), new Vector3(0.18f, 0.2f, 0.18f) * hh.X, s.Eye));
        var jaw = plan.Bone("Jaw", "Head", new Vector3(0, -hh.Y * 0.55f, hh.Z * 0.5f), HumanBone.Jaw);
        jaw.Part(Blob(new Vector3(0, -0.01f, s.SnoutLength * 0.5f + 0.02f), new Vector3(hh.X * 0.55f, hh.Y * 0.22f, s.SnoutLength * 0.55f + 0.03f), headColor, new Vector3(20, 0, 0), 0.8f));
        plan.MouthOffset = new Vector3(0, -hh.Y * 0.4f, hh.Z + s.SnoutLength);

        float droop = s.TailDroop * MathF.PI / 180f;
        var tailDir = new Vector3(0, -MathF.Sin(droop), -MathF.Cos(droop));
        var tail1 = plan.Bone("Tail1", "Body", new Vector3(0, s.BodyDepth * 0.5f, -L * 0.22f), HumanBone.Tail);
        tail1.Part(Blob(tailDir * s.TailLength * 0.27f, new Vector3(s.TailThickness, s.TailThickness, s.TailLength * 0.3f), coat, new Vector3(s.TailDroop, 180, 0), 0.8f));
        var tail2 = plan.Bone("Tail2", "Tail1", tailDir * s.TailLength * 0.5f);
        tail2.Part(Blob(tailDir * s.TailLength * 0.25f, new Vector3(s.TailThickness * 0.8f, s.TailThickness * 0.8f, s.TailLength * 0.3f), coat, new Vector3(s.TailDroop, 180, 0), 0.6f));
        plan.BendChains.Add(new[] { "Body", "Chest", "Neck", "Head" });
        plan.BendChains.Add(new[] { "Tail1", "Tail2" });

        void Leg(string prefix, string parent, Vector3 attach, float attachWorldY, HumanBone? up, HumanBone? mid, HumanBone? end, bool front)
        {
            float footY = MathF.Min(0.04f, attachWorldY * 0.06f);
            float length = attachWorldY - footY;
            float t = s.LegThickness;
            var u = plan.Bone(prefix + "Upper", parent, attach, up);
            u.Part(Blob(new Vector3(0, -length * 0.22f, 0), new Vector3(t * 1.35f, length * 0.3f, t * 1.5f), coat, taper: 1f));
            var m = plan.Bone(prefix + "Lower", prefix + "Upper", new Vector3(0, -length * 0.5f, front ? 0.01f : -0.02f), mid);
            m.Part(Blob(new Vector3(0, -length * 0.23f, 0), new Vector3(t, t, length * 0.27f), legColor, new Vector3(90, 0, 0), 0.75f));
            var f = plan.Bone(prefix + "Foot", prefix + "Lower", new Vector3(0, -length * 0.5f, front ? -0.01f : 0.02f), end);
            float hoof = footY * 0.9f;
            f.Part(Box(new Vector3(0, hoof - footY, t * 0.2f), new Vector3(t * 0.85f, hoof, t * 1.05f), s.Hoof));
            plan.Legs.Add((u.Name, m.Name, f.Name));
        }
        float w = s.BodyWidth * 0.65f;
        float chestY = s.HipHeight + 0.03f - s.BodyDepth * 0.25f;
        float hipY = s.HipHeight - s.BodyDepth * 0.25f;
        Leg("FrontLeft", "Chest", new Vector3(-w, -s.BodyDepth * 0.25f, L * 0.05f), chestY, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, true);
        Leg("FrontRight", "Chest", new Vector3(w, -s.BodyDepth * 0.25f, L * 0.05f), chestY, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, true);
        Leg("HindLeft", "Body", new Vector3(-w, -s.BodyDepth * 0.25f, -L * 0.05f), hipY, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, false);
        Leg("HindRight", "Body", new Vector3(w, -s.BodyDepth * 0.25f, -L * 0.05f), hipY, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, false);
        return plan;
    }

    private static void Ears(BodyPlan plan, Vector3 half, Color color, float spread, float up, float tilt, float forward = 0f)
    {
        var head = plan["Head"];
        foreach (var side in new[] { -1f, 1f })
            head.Part(Blob(new Vector3(side * spread, up, forward), half, color, new Vector3(-tilt, side * 30, side * -25), 0.6f));
    }

    private static void Horns(BodyPlan plan, Vector3 half, Color color, float spread, float up, Vector3 euler, float forward = 0f)
    {
        var head = plan["Head"];
        foreach (var side in new[] { -1f, 1f })
            head.Part(Cone(new Vector3(side * spread, up, forward), half, color, new Vector3(euler.X, euler.Y * side, euler.Z * side)));
    }

    public static BodyPlan Sheep()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 0.62f, BodyLength = 1.0f, BodyWidth = 0.3f, BodyDepth = 0.3f, LegThickness = 0.05f,
            NeckLength = 0.22f, NeckRise = 30, NeckThickness = 0.12f, HeadHalf = new Vector3(0.08f, 0.09f, 0.12f), SnoutLength = 0.06f,
            TailLength = 0.12f, TailThickness = 0.05f, Coat = C("#EDE6D6"), HeadColor = C("#2B2622"), LegColor = C("#2B2622"),
            Pattern = SkinPattern.Spots, PatternColor = C("#D9D0BC"), PatternScale = 14f,
        };
        var p = Quadruped("Sheep", s);
        Ears(p, new Vector3(0.02f, 0.025f, 0.06f), C("#2B2622"), 0.085f, 0.03f, 80);
        return p;
    }

    public static BodyPlan Goat()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 0.66f, BodyLength = 0.95f, BodyWidth = 0.2f, BodyDepth = 0.22f, LegThickness = 0.04f,
            NeckLength = 0.3f, NeckRise = 50, NeckThickness = 0.07f, HeadHalf = new Vector3(0.065f, 0.08f, 0.13f), SnoutLength = 0.08f,
            TailLength = 0.12f, TailThickness = 0.03f, TailDroop = -40, Coat = C("#C8B08A"), Belly = C("#EFE7D8"), HeadColor = C("#EFE7D8"),
        };
        var p = Quadruped("Goat", s);
        Horns(p, new Vector3(0.02f, 0.02f, 0.11f), C("#6B5B45"), 0.04f, 0.1f, new Vector3(-120, 10, 0), -0.02f);
        Ears(p, new Vector3(0.015f, 0.03f, 0.07f), C("#C8B08A"), 0.07f, 0.04f, 10);
        p["Jaw"].Part(Cone(new Vector3(0, -0.06f, 0.06f), new Vector3(0.02f, 0.015f, 0.06f), C("#8A7558"), new Vector3(120, 0, 0)));
        return p;
    }

    public static BodyPlan Cow()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 1.15f, BodyLength = 1.8f, BodyWidth = 0.36f, BodyDepth = 0.4f, LegThickness = 0.08f,
            NeckLength = 0.35f, NeckRise = 15, NeckThickness = 0.17f, HeadHalf = new Vector3(0.13f, 0.15f, 0.22f), SnoutLength = 0.12f,
            TailLength = 0.7f, TailThickness = 0.03f, TailDroop = 75, Coat = C("#F2F0EA"), Belly = C("#F2F0EA"),
            Pattern = SkinPattern.Patches, PatternColor = C("#1E1C1A"), PatternScale = 3.2f,
        };
        var p = Quadruped("Cow", s);
        p["Head"].Part(Blob(new Vector3(0, -0.07f, 0.3f), new Vector3(0.1f, 0.07f, 0.07f), C("#E4A6A0")));
        Horns(p, new Vector3(0.025f, 0.025f, 0.09f), C("#E8DFC8"), 0.13f, 0.12f, new Vector3(-60, 80, 0), 0.0f);
        Ears(p, new Vector3(0.02f, 0.04f, 0.08f), C("#1E1C1A"), 0.15f, 0.06f, 0, -0.02f);
        return p;
    }

    public static BodyPlan Zebra()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 1.2f, BodyLength = 1.7f, BodyWidth = 0.27f, BodyDepth = 0.33f, LegThickness = 0.06f,
            NeckLength = 0.65f, NeckRise = 55, NeckThickness = 0.12f, HeadHalf = new Vector3(0.09f, 0.11f, 0.2f), SnoutLength = 0.2f,
            TailLength = 0.6f, TailThickness = 0.025f, TailDroop = 70, Coat = C("#F4F2EC"), LegColor = C("#F4F2EC"), Hoof = C("#111111"),
            Pattern = SkinPattern.Stripes, PatternColor = C("#161616"), PatternScale = 16f,
        };
        var p = Quadruped("Zebra", s);
        foreach (var b in new[] { "Head", "FrontLeftUpper", "FrontRightUpper", "HindLeftUpper", "HindRightUpper", "FrontLeftLower", "FrontRightLower", "HindLeftLower", "HindRightLower" })
            foreach (var part in p[b].Parts) if (part.Shape == PartShape.Blob) { part.Pattern = SkinPattern.Stripes; part.PatternColor = C("#161616"); part.PatternScale = b == "Head" ? 24 : 20; }
        p["Neck"].Part(Box(new Vector3(0, 0.37f, 0.18f), new Vector3(0.02f, 0.06f, 0.32f), C("#161616"), new Vector3(-55, 0, 0)));
        Ears(p, new Vector3(0.02f, 0.03f, 0.08f), C("#F4F2EC"), 0.06f, 0.1f, 70);
        return p;
    }

    public static BodyPlan Stag()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 1.05f, BodyLength = 1.35f, BodyWidth = 0.22f, BodyDepth = 0.27f, LegThickness = 0.045f,
            NeckLength = 0.5f, NeckRise = 55, NeckThickness = 0.09f, HeadHalf = new Vector3(0.08f, 0.09f, 0.16f), SnoutLength = 0.12f,
            TailLength = 0.12f, TailThickness = 0.04f, TailDroop = 30, Coat = C("#8A5A34"), Belly = C("#E8D8BE"),
        };
        var p = Quadruped("Stag", s);
        var antler = C("#D9C9A6");
        var head = p["Head"];
        foreach (var side in new[] { -1f, 1f })
        {
            head.Part(Box(new Vector3(side * 0.09f, 0.2f, -0.02f), new Vector3(0.014f, 0.15f, 0.014f), antler, new Vector3(-15, 0, side * -30)));
            head.Part(Box(new Vector3(side * 0.18f, 0.36f, -0.06f), new Vector3(0.012f, 0.12f, 0.012f), antler, new Vector3(-30, 0, side * -10)));
            head.Part(Box(new Vector3(side * 0.13f, 0.3f, 0.06f), new Vector3(0.01f, 0.08f, 0.01f), antler, new Vector3(40, 0, side * -20)));
            head.Part(Box(new Vector3(side * 0.22f, 0.45f, 0.03f), new Vector3(0.01f, 0.07f, 0.01f), antler, new Vector3(30, 0, side * -35)));
        }
        Ears(p, new Vector3(0.02f, 0.035f, 0.07f), C("#8A5A34"), 0.08f, 0.06f, 20, -0.03f);
        p["Tail1"].Parts[0].Color = C("#F2EBDD");
        return p;
    }

    public static BodyPlan Fox()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 0.38f, BodyLength = 0.7f, BodyWidth = 0.12f, BodyDepth = 0.13f, LegThickness = 0.028f,
            NeckLength = 0.15f, NeckRise = 40, NeckThickness = 0.07f, HeadHalf = new Vector3(0.065f, 0.06f, 0.08f), SnoutLength = 0.09f,
            TailLength = 0.5f, TailThickness = 0.075f, TailDroop = 15, Coat = C("#D4661F"), Belly = C("#F4EBDD"), LegColor = C("#2A1E16"), Hoof = C("#2A1E16"),
        };
        var p = Quadruped("Fox", s);
        p["Tail2"].Part(Blob(new Vector3(0, -0.05f, -0.2f), new Vector3(0.05f, 0.05f, 0.06f), C("#F4EBDD")));
        var head = p["Head"];
        foreach (var side in new[] { -1f, 1f })
            head.Part(Cone(new Vector3(side * 0.045f, 0.085f, -0.01f), new Vector3(0.025f, 0.015f, 0.045f), C("#2A1E16"), new Vector3(-80, 0, 0)));
        p["Jaw"].Parts[0].Color = C("#F4EBDD");
        return p;
    }

    public static BodyPlan Rabbit()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 0.2f, BodyLength = 0.36f, BodyWidth = 0.09f, BodyDepth = 0.1f, LegThickness = 0.025f,
            NeckLength = 0.06f, NeckRise = 60, NeckThickness = 0.05f, HeadHalf = new Vector3(0.05f, 0.05f, 0.06f), SnoutLength = 0.03f,
            TailLength = 0.04f, TailThickness = 0.03f, TailDroop = -20, Coat = C("#9C8C76"), Belly = C("#E9E2D6"), Hoof = C("#8A7B66"),
        };
        var p = Quadruped("Rabbit", s);
        var head = p["Head"];
        foreach (var side in new[] { -1f, 1f })
            head.Part(Blob(new Vector3(side * 0.025f, 0.12f, -0.03f), new Vector3(0.018f, 0.01f, 0.08f), C("#9C8C76"), new Vector3(-75, 0, side * -10), 0.8f));
        p["Tail1"].Parts[0].Color = C("#F6F3EE");
        p["Tail1"].Parts[0].Half = new Vector3(0.035f);
        foreach (var leg in new[] { "HindLeftUpper", "HindRightUpper" }) p[leg].Parts[0].Half *= new Vector3(1.4f, 1.2f, 1.8f);
        return p;
    }

    public static BodyPlan Mouse()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 0.06f, BodyLength = 0.12f, BodyWidth = 0.035f, BodyDepth = 0.035f, LegThickness = 0.012f,
            NeckLength = 0.02f, NeckRise = 10, NeckThickness = 0.025f, HeadHalf = new Vector3(0.022f, 0.02f, 0.03f), SnoutLength = 0.02f,
            TailLength = 0.13f, TailThickness = 0.005f, TailDroop = 10, Coat = C("#8D8782"), Belly = C("#D8D2CC"), Hoof = C("#E3B3AC"),
        };
        var p = Quadruped("Mouse", s);
        var head = p["Head"];
        foreach (var side in new[] { -1f, 1f })
            head.Part(Blob(new Vector3(side * 0.02f, 0.022f, -0.005f), new Vector3(0.014f, 0.014f, 0.004f), C("#D9A8A0")));
        p["Tail1"].Parts[0].Color = p["Tail2"].Parts[0].Color = C("#D9A8A0");
        return p;
    }

    public static BodyPlan Elephant()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 2.2f, BodyLength = 3.0f, BodyWidth = 0.75f, BodyDepth = 0.85f, LegThickness = 0.2f,
            NeckLength = 0.3f, NeckRise = 10, NeckThickness = 0.45f, HeadHalf = new Vector3(0.42f, 0.5f, 0.45f), SnoutLength = 0.1f,
            TailLength = 0.8f, TailThickness = 0.04f, TailDroop = 75, Coat = C("#8C8A86"), Hoof = C("#6F6C66"),
        };
        var p = Quadruped("Elephant", s);
        var head = p["Head"];
        var grey = C("#8C8A86");
        foreach (var side in new[] { -1f, 1f })
        {
            head.Part(Blob(new Vector3(side * 0.55f, 0.05f, -0.15f), new Vector3(0.45f, 0.5f, 0.05f), C("#7E7B76"), new Vector3(0, side * -25, 0)));
            head.Part(Cone(new Vector3(side * 0.2f, -0.42f, 0.55f), new Vector3(0.05f, 0.05f, 0.3f), C("#F1EADB"), new Vector3(-20, side * -5, 0)));
        }
        var t1 = p.Bone("Trunk1", "Head", new Vector3(0, -0.1f, 0.55f));
        t1.Part(Blob(new Vector3(0, -0.3f, 0.02f), new Vector3(0.15f, 0.15f, 0.35f), grey, new Vector3(80, 0, 0), 0.75f));
        var t2 = p.Bone("Trunk2", "Trunk1", new Vector3(0, -0.62f, 0.03f));
        t2.Part(Blob(new Vector3(0, -0.3f, 0.1f), new Vector3(0.09f, 0.09f, 0.34f), grey, new Vector3(70, 0, 0), 0.7f));
        p.BendChains.Add(new[] { "Trunk1", "Trunk2" });
        return p;
    }

    public static BodyPlan Rhino()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 1.2f, BodyLength = 2.5f, BodyWidth = 0.55f, BodyDepth = 0.55f, LegThickness = 0.14f,
            NeckLength = 0.25f, NeckRise = -5, NeckThickness = 0.35f, HeadHalf = new Vector3(0.22f, 0.24f, 0.4f), SnoutLength = 0.18f,
            TailLength = 0.4f, TailThickness = 0.03f, TailDroop = 70, Coat = C("#9A948C"), Hoof = C("#5E5952"),
        };
        var p = Quadruped("Rhino", s);
        var head = p["Head"];
        head.Part(Cone(new Vector3(0, 0.15f, 0.6f), new Vector3(0.07f, 0.07f, 0.22f), C("#D8D0C0"), new Vector3(-65, 0, 0)));
        head.Part(Cone(new Vector3(0, 0.2f, 0.3f), new Vector3(0.05f, 0.05f, 0.1f), C("#D8D0C0"), new Vector3(-70, 0, 0)));
        Ears(p, new Vector3(0.04f, 0.06f, 0.08f), C("#9A948C"), 0.15f, 0.22f, 70, -0.2f);
        return p;
    }

    /// <summary>A bird on two legs: "Body", "Neck", "Head" (beak, comb), "Jaw" (lower beak), wings, tail and two legs.</summary>
    public static BodyPlan Chicken()
    {
        var p = new BodyPlan("Chicken");
        var white = C("#F3EEE2");
        var red = C("#D42A1E");
        var yellow = C("#E9A92B");
        p.Bone("Body", null, new Vector3(0, 0.3f, 0), HumanBone.Hips)
            .Part(Blob(new Vector3(0, 0.02f, 0), new Vector3(0.11f, 0.12f, 0.16f), white, new Vector3(-15, 0, 0), 0.8f));
        p.Bone("Chest", "Body", new Vector3(0, 0.06f, 0.1f), HumanBone.Chest)
            .Part(Blob(new Vector3(0, 0, 0.02f), new Vector3(0.08f, 0.09f, 0.07f), white));
        p.Bone("Neck", "Chest", new Vector3(0, 0.06f, 0.05f), HumanBone.Neck)
            .Part(Blob(new Vector3(0, 0.05f, 0.01f), new Vector3(0.04f, 0.07f, 0.04f), white));
        var head = p.Bone("Head", "Neck", new Vector3(0, 0.12f, 0.03f), HumanBone.Head);
        head.Part(Blob(new Vector3(0, 0.01f, 0.01f), new Vector3(0.045f, 0.05f, 0.055f), white));
        head.Part(Cone(new Vector3(0, 0.005f, 0.07f), new Vector3(0.015f, 0.012f, 0.03f), yellow));
        head.Part(Box(new Vector3(0, 0.065f, 0.01f), new Vector3(0.008f, 0.03f, 0.035f), red));
        foreach (var side in new[] { -1f, 1f }) head.Part(Blob(new Vector3(side * 0.04f, 0.02f, 0.03f), new Vector3(0.008f), C("#111111")));
        p.Bone("Jaw", "Head", new Vector3(0, -0.02f, 0.04f), HumanBone.Jaw)
            .Part(Blob(new Vector3(0, -0.02f, 0.0f), new Vector3(0.012f, 0.025f, 0.012f), red));
        p.MouthOffset = new Vector3(0, 0, 0.09f);
        p.Bone("Tail1", "Body", new Vector3(0, 0.08f, -0.14f), HumanBone.Tail)
            .Part(Blob(new Vector3(0, 0.03f, -0.01f), new Vector3(0.03f, 0.08f, 0.06f), white, new Vector3(30, 0, 0)));
        foreach (var (side, n) in new[] { (-1f, "Left"), (1f, "Right") })
        {
            p.Bone(n + "Wing", "Body", new Vector3(side * 0.1f, 0.04f, 0.02f), side < 0 ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm)
                .Part(Blob(new Vector3(side * 0.01f, 0, -0.05f), new Vector3(0.025f, 0.08f, 0.12f), C("#E7E0D0"), new Vector3(-10, 0, 0), 0.6f));
            var up = p.Bone(n + "Thigh", "Body", new Vector3(side * 0.05f, -0.06f, 0), side < 0 ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg);
            up.Part(Blob(new Vector3(0, -0.03f, 0), new Vector3(0.035f, 0.05f, 0.04f), white));
            var shin = p.Bone(n + "Shin", n + "Thigh", new Vector3(0, -0.09f, 0.01f), side < 0 ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg);
            shin.Part(Box(new Vector3(0, -0.07f, 0), new Vector3(0.008f, 0.07f, 0.008f), yellow));
            var foot = p.Bone(n + "Foot", n + "Shin", new Vector3(0, -0.145f, -0.01f), side < 0 ? HumanBone.LeftFoot : HumanBone.RightFoot);
            foot.Part(Box(new Vector3(0, 0.005f, 0.03f), new Vector3(0.025f, 0.006f, 0.04f), yellow));
            p.Legs.Add((up.Name, shin.Name, foot.Name));
        }
        p.BendChains.Add(new[] { "Body", "Chest", "Neck", "Head" });
        return p;
    }

    /// <summary>
    /// The crocodile: a low, long body ("Body", "Spine", "Chest"), neck and a long head with a hinged "Jaw", four
    /// sprawled legs and a tail of four bones. <paramref name="scale"/> enlarges it (the rival is bigger).
    /// </summary>
    public static BodyPlan Crocodile(string name = "Crocodile", float scale = 1f, bool rival = false)
    {
        var p = new BodyPlan(name);
        // A dark back with darker scutes over a pale belly: clearly apart from the olive grass and the mud.
        // The player's colours are the default skin's, so every other skin can repaint them.
        var skin = CrocodileSkin.Default;
        var back = rival ? C("#3A3F2E") : skin.Back;
        var scutes = rival ? C("#1E2118") : skin.Scutes;
        var belly = rival ? C("#C4B88E") : skin.Belly;
        var eye = C("#D8B53A");
        float k = scale;
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * k;
        PartPlan Skin(Vector3 c, Vector3 h, float taper = 1f, Vector3 e = default)
        {
            var part = Blob(c, h, back, e, taper, belly);
            part.Pattern = SkinPattern.Spots;
            part.PatternColor = scutes;
            part.PatternScale = 16f / k;
            part.Sides = 8;
            return part;
        }
        p.Bone("Body", null, V(0, 0.32f, -0.1f), HumanBone.Hips).Part(Skin(V(0, 0, 0), V(0.24f, 0.15f, 0.44f)));
        p.Bone("Spine", "Body", V(0, 0.01f, 0.35f), HumanBone.Spine).Part(Skin(V(0, 0, 0.05f), V(0.26f, 0.16f, 0.42f)));
        p.Bone("Chest", "Spine", V(0, 0, 0.38f), HumanBone.Chest).Part(Skin(V(0, 0, 0.05f), V(0.22f, 0.14f, 0.36f), 0.85f));
        p.Bone("Neck", "Chest", V(0, 0.02f, 0.3f), HumanBone.Neck).Part(Skin(V(0, 0, 0.08f), V(0.16f, 0.11f, 0.27f), 0.9f));
        var head = p.Bone("Head", "Neck", V(0, 0.02f, 0.25f), HumanBone.Head);
        head.Part(Skin(V(0, 0.01f, 0.1f), V(0.15f, 0.08f, 0.16f), 0.8f));
        head.Part(Skin(V(0, 0.0f, 0.42f), V(0.09f, 0.045f, 0.28f), 0.7f));
        foreach (var side in new[] { -1f, 1f })
        {
            head.Part(Blob(V(side * 0.085f, 0.09f, 0.08f), V(0.035f, 0.03f, 0.035f), eye));
            head.Part(Blob(V(side * 0.095f, 0.1f, 0.095f), V(0.012f, 0.02f, 0.012f), C("#111111")));
            for (int t = 0; t < 5; t++)
                head.Part(Cone(V(side * (0.075f - t * 0.008f), -0.045f, 0.25f + t * 0.08f), V(0.01f, 0.01f, 0.02f), C("#F4F0E2"), new Vector3(90, 0, 0)));
        }
        var jaw = p.Bone("Jaw", "Head", V(0, -0.04f, 0.02f), HumanBone.Jaw);
        // The lower jaw wears the back's colour on its sides and the belly's underneath: closed, it reads as one
        // snout, not as an open pale mouth.
        jaw.Part(Blob(V(0, -0.015f, 0.32f), V(0.1f, 0.035f, 0.36f), back, default, 0.55f, belly));
        p.MouthOffset = V(0, -0.03f, 0.45f);
        string parent = "Body";
        float tz = -0.3f;
        float[] tailLen = { 0.34f, 0.34f, 0.32f, 0.3f };
        for (int i = 0; i < 4; i++)
        {
            var tb = p.Bone("Tail" + (i + 1), parent, V(0, i == 0 ? 0.0f : 0.0f, tz), i == 0 ? HumanBone.Tail : null);
            float r = 0.17f * (1f - i * 0.22f);
            var part = Skin(V(0, -0.01f * i, -tailLen[i] * 0.5f), V(r, r * 0.75f, tailLen[i] * 0.6f), 1.3f - i * 0.05f);
            part.Euler = new Vector3(0, 0, 0);
            part.Taper = 1.25f; // the -Z end (tip side) is narrower: the taper scales the +Z end
            // Long enough that neighbouring pieces overlap by half: one tapering tail, not a string of pieces.
            part.Half = V(r * 0.8f, r * 0.62f, tailLen[i] * 0.85f);
            tb.Part(part);
            // Ridge scutes along the top, sunk into the back.
            tb.Part(Box(V(0, r * 0.5f, -tailLen[i] * 0.5f), V(0.015f, 0.03f, tailLen[i] * 0.5f), scutes));
            parent = tb.Name;
            tz = -tailLen[i];
        }
        p.BendChains.Add(new[] { "Body", "Spine", "Chest", "Neck", "Head" });
        p.BendChains.Add(new[] { "Body", "Tail1", "Tail2", "Tail3", "Tail4" });
        void Leg(string n, string par, float side, float z, HumanBone up, HumanBone mid, HumanBone end)
        {
            var u = p.Bone(n + "Upper", par, V(side * 0.2f, -0.06f, z), up);
            // The upper leg reaches from inside the body to the elbow, the lower from the elbow to the foot.
            u.Part(Skin(V(side * 0.08f, -0.02f, 0), V(0.1f, 0.065f, 0.13f), 0.8f, new Vector3(0, 90, 0)));
            var m = p.Bone(n + "Lower", n + "Upper", V(side * 0.18f, -0.03f, 0), mid);
            m.Part(Skin(V(0, -0.085f, 0), V(0.055f, 0.055f, 0.125f), 0.8f, new Vector3(90, 0, 0)));
            var f = p.Bone(n + "Foot", n + "Lower", V(0, -0.18f, 0.02f), end);
            f.Part(Box(V(0, 0.0f, 0.05f), V(0.06f, 0.02f, 0.08f), back, taper: 1.3f));
            p.Legs.Add((u.Name, m.Name, f.Name));
        }
        Leg("FrontLeft", "Chest", -1, 0.05f, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Leg("FrontRight", "Chest", 1, 0.05f, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        Leg("HindLeft", "Body", -1, -0.05f, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Leg("HindRight", "Body", 1, -0.05f, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        return p;
    }

    /// <summary>
    /// A person (fisherman or hunter): hips, spine, chest, neck, head, arms with hands and two-joint index fingers and
    /// thumbs (for the hand poser), legs and feet, all mapped to the standard bones.
    /// </summary>
    public static BodyPlan Humanoid(string name = "Humanoid", bool hunter = false)
    {
        var p = new BodyPlan(name);
        var skin = C("#D9A27A");
        var shirt = hunter ? C("#55633A") : C("#3C6E9A");
        var trousers = hunter ? C("#6B5236") : C("#4A4036");
        var boots = C("#2C221A");
        var hat = hunter ? C("#4A3A22") : C("#D7B56A");
        p.Bone("Hips", null, new Vector3(0, 0.95f, 0), HumanBone.Hips).Part(Blob(new Vector3(0, 0.0f, 0), new Vector3(0.16f, 0.1f, 0.1f), trousers));
        p.Bone("Spine", "Hips", new Vector3(0, 0.12f, 0), HumanBone.Spine).Part(Blob(new Vector3(0, 0.1f, 0), new Vector3(0.15f, 0.14f, 0.1f), shirt));
        p.Bone("Chest", "Spine", new Vector3(0, 0.2f, 0), HumanBone.Chest).Part(Blob(new Vector3(0, 0.08f, 0), new Vector3(0.19f, 0.14f, 0.11f), shirt, taper: 1f));
        p.Bone("Neck", "Chest", new Vector3(0, 0.24f, 0), HumanBone.Neck).Part(Blob(new Vector3(0, 0.04f, 0), new Vector3(0.05f, 0.06f, 0.05f), skin));
        var head = p.Bone("Head", "Neck", new Vector3(0, 0.1f, 0), HumanBone.Head);
        head.Part(Blob(new Vector3(0, 0.1f, 0.01f), new Vector3(0.1f, 0.12f, 0.11f), skin));
        head.Part(Blob(new Vector3(0, 0.09f, 0.11f), new Vector3(0.02f, 0.03f, 0.02f), C("#C98E68")));
        foreach (var side in new[] { -1f, 1f }) head.Part(Blob(new Vector3(side * 0.04f, 0.13f, 0.095f), new Vector3(0.012f), C("#1E1A16")));
        head.Part(Blob(new Vector3(0, 0.2f, 0), new Vector3(0.2f, 0.025f, 0.2f), hat));
        head.Part(Blob(new Vector3(0, 0.24f, 0), new Vector3(0.1f, 0.06f, 0.1f), hat));
        if (!hunter) head.Part(Blob(new Vector3(0, 0.03f, 0.07f), new Vector3(0.08f, 0.05f, 0.05f), C("#8C8070")));
        p.Bone("Jaw", "Head", new Vector3(0, 0.04f, 0.06f), HumanBone.Jaw);
        p.MouthOffset = new Vector3(0, 0.05f, 0.11f);
        foreach (var (side, n) in new[] { (-1f, "Left"), (1f, "Right") })
        {
            bool l = side < 0;
            p.Bone(n + "Shoulder", "Chest", new Vector3(side * 0.08f, 0.2f, 0), l ? HumanBone.LeftShoulder : HumanBone.RightShoulder);
            p.Bone(n + "UpperArm", n + "Shoulder", new Vector3(side * 0.13f, 0, 0), l ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm)
                .Part(Blob(new Vector3(0, -0.13f, 0), new Vector3(0.055f, 0.15f, 0.055f), shirt, taper: 1f));
            p.Bone(n + "LowerArm", n + "UpperArm", new Vector3(0, -0.28f, 0), l ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm)
                .Part(Blob(new Vector3(0, -0.12f, 0), new Vector3(0.045f, 0.14f, 0.045f), skin));
            var hand = p.Bone(n + "Hand", n + "LowerArm", new Vector3(0, -0.26f, 0), l ? HumanBone.LeftHand : HumanBone.RightHand);
            hand.Part(Box(new Vector3(0, -0.04f, 0.0f), new Vector3(0.018f, 0.045f, 0.04f), skin));
            p.Bone(n + "Index1", n + "Hand", new Vector3(0, -0.085f, 0.02f), l ? HumanBone.LeftIndex : HumanBone.RightIndex)
                .Part(Box(new Vector3(0, -0.02f, 0), new Vector3(0.012f, 0.022f, 0.03f), skin));
            p.Bone(n + "Index2", n + "Index1", new Vector3(0, -0.045f, 0)).Part(Box(new Vector3(0, -0.015f, 0), new Vector3(0.011f, 0.017f, 0.028f), skin));
            p.Bone(n + "Thumb1", n + "Hand", new Vector3(side * -0.01f, -0.03f, 0.04f), l ? HumanBone.LeftThumb : HumanBone.RightThumb)
                .Part(Box(new Vector3(0, -0.015f, 0.01f), new Vector3(0.01f, 0.02f, 0.01f), skin));
            p.Bone(n + "Thumb2", n + "Thumb1", new Vector3(0, -0.035f, 0.01f)).Part(Box(new Vector3(0, -0.012f, 0), new Vector3(0.009f, 0.014f, 0.009f), skin));
            p.Bone(n + "UpperLeg", "Hips", new Vector3(side * 0.09f, -0.05f, 0), l ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg)
                .Part(Blob(new Vector3(0, -0.2f, 0), new Vector3(0.075f, 0.22f, 0.075f), trousers, taper: 1f));
            p.Bone(n + "LowerLeg", n + "UpperLeg", new Vector3(0, -0.42f, 0.0f), l ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg)
                .Part(Blob(new Vector3(0, -0.2f, 0), new Vector3(0.06f, 0.22f, 0.06f), trousers));
            p.Bone(n + "Foot", n + "LowerLeg", new Vector3(0, -0.42f, 0), l ? HumanBone.LeftFoot : HumanBone.RightFoot)
                .Part(Box(new Vector3(0, -0.03f, 0.05f), new Vector3(0.055f, 0.035f, 0.12f), boots));
            p.Legs.Add((n + "UpperLeg", n + "LowerLeg", n + "Foot"));
        }
        p.BendChains.Add(new[] { "Hips", "Spine", "Chest", "Neck", "Head" });
        return p;
    }
}
