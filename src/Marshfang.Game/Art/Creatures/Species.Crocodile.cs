using System.Numerics;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;

namespace Marshfang.Game.Art.Creatures;

public static partial class Species
{
    /// <summary>
    /// The crocodile: a long, low, wide body ("Body", "Spine", "Chest") under rows of raised scutes, a neck and a wide
    /// flat head with a long snout whose teeth show along both jaws (the lower one on the hinged "Jaw"), eyes and
    /// nostrils raised on top, four legs sprawled out sideways with clawed toes, and a banded tail of four bones
    /// that narrows to a crest. <paramref name="scale"/> enlarges it (the rival is bigger); every colour but the
    /// teeth and claws comes from <paramref name="palette"/> (the hero's or, with <paramref name="rival"/>, the
    /// rivals' when none is given).
    /// </summary>
    public static BodyPlan Crocodile(string name = "Crocodile", float scale = 1f, bool rival = false, CrocodilePalette? palette = null)
    {
        var pal = palette ?? (rival ? CrocodilePalette.Rival : CrocodilePalette.Hero);
        var p = new BodyPlan(name);
        var back = pal.Body;
        var scutes = pal.Scutes;
        var belly = pal.Belly;
        var ivory = C("#F2EEDC");
        var claw = C("#2A241C");
        var dark = C("#0E0E0C");
        float k = scale;
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * k;
        PartPlan Skin(Vector3 c, Vector3 h, float taper = 1f, Vector3 e = default, int sides = 10)
        {
            var part = Blob(c, h, back, e, taper, belly);
            part.Pattern = SkinPattern.Spots;
            part.PatternColor = scutes;
            part.PatternScale = 14f / k;
            part.Sides = sides;
            return part;
        }
        // A raised scute: a low four-sided pyramid standing on the skin, a little longer than wide.
        PartPlan Scute(Vector3 c, float w, float l, float h) =>
            new() { Shape = PartShape.Cone, Center = c * k, Half = new Vector3(w, l, h) * k, Color = scutes, Euler = new Vector3(-90, 0, 0), Sides = 4, Open = true };
        // A tooth or a claw: a three-sided spike whose base is hidden in the jaw or the toe.
        PartPlan Tooth(Vector3 c, Vector3 h, Color color, Vector3 e)
        {
            var t = Cone(c, h, color, e);
            t.Sides = 3;
            t.Open = true;
            return t;
        }
        // Rows of scutes over a blob-shaped part, sitting on its top surface.
        void ScuteRows(BonePlan bone, Vector3 centre, Vector3 half, float[] xs, int count, float size, float from = -0.75f, float to = 0.75f)
        {
            for (int i = 0; i < count; i++)
            {
                float f = count == 1 ? 0 : from + (to - from) * i / (count - 1);
                foreach (float x in xs)
                {
                    float u = x / half.X;
                    float top = half.Y * MathF.Sqrt(MathF.Max(0.05f, 1 - f * f - u * u * 0.8f));
                    bone.Part(Scute(centre + new Vector3(x, top * 0.94f + size * 0.12f, f * half.Z), size, size * 1.35f, size * 0.55f));
                }
            }
        }

        // The trunk: flattened ovals, wider than deep, overlapping at the joints so it reads as one long body.
        var bodyHalf = new Vector3(0.27f, 0.13f, 0.42f);
        var body = p.Bone("Body", null, V(0, 0.32f, -0.1f), HumanBone.Hips).Part(Skin(V(0, 0, -0.02f), V(bodyHalf.X, bodyHalf.Y, bodyHalf.Z), 1.1f));
        var spineHalf = new Vector3(0.3f, 0.14f, 0.42f);
        var spine = p.Bone("Spine", "Body", V(0, 0.01f, 0.35f), HumanBone.Spine).Part(Skin(V(0, 0, 0.05f), V(spineHalf.X, spineHalf.Y, spineHalf.Z)));
        var chestHalf = new Vector3(0.26f, 0.13f, 0.36f);
        var chest = p.Bone("Chest", "Spine", V(0, 0, 0.38f), HumanBone.Chest).Part(Skin(V(0, 0, 0.05f), V(chestHalf.X, chestHalf.Y, chestHalf.Z), 0.82f));
        var neckHalf = new Vector3(0.2f, 0.1f, 0.26f);
        var neck = p.Bone("Neck", "Chest", V(0, 0.02f, 0.3f), HumanBone.Neck).Part(Skin(V(0, -0.005f, 0.06f), V(neckHalf.X, neckHalf.Y, neckHalf.Z), 0.85f));
        // Paired rows down the back (four across the widest part), two on the neck with the big nuchal pair.
        ScuteRows(body, new Vector3(0, 0, -0.02f), bodyHalf, new[] { -0.15f, -0.05f, 0.05f, 0.15f }, 6, 0.03f, -0.7f, 0.7f);
        ScuteRows(spine, new Vector3(0, 0, 0.05f), spineHalf, new[] { -0.17f, -0.055f, 0.055f, 0.17f }, 6, 0.032f, -0.7f, 0.7f);
        ScuteRows(chest, new Vector3(0, 0, 0.05f), chestHalf, new[] { -0.12f, -0.045f, 0.045f, 0.12f }, 5, 0.028f, -0.6f, 0.6f);
        ScuteRows(neck, new Vector3(0, -0.005f, 0.06f), neckHalf, new[] { -0.07f, 0.07f }, 2, 0.038f, -0.3f, 0.3f);

        // The head: a wide flat skull, then a long flat snout tapering to a blunt nose.
        var head = p.Bone("Head", "Neck", V(0, 0.02f, 0.25f), HumanBone.Head);
        head.Part(Skin(V(0, 0.0f, 0.07f), V(0.175f, 0.075f, 0.18f), 0.85f));
        var snout = Box(V(0, 0.0f, 0.44f), V(0.125f, 0.05f, 0.3f), back, taper: 0.56f);
        snout.Belly = belly;
        head.Part(snout);
        head.Part(Skin(V(0, 0.0f, 0.74f), V(0.072f, 0.046f, 0.06f), sides: 8));
        foreach (var side in new[] { -1f, 1f })
        {
            // Eyes in raised turrets on top of the skull, with a dark upright slit.
            head.Part(Skin(V(side * 0.085f, 0.06f, 0.1f), V(0.05f, 0.045f, 0.055f), sides: 8));
            head.Part(Blob(V(side * 0.09f, 0.092f, 0.115f), V(0.032f, 0.028f, 0.032f), pal.Eyes));
            head.Part(Box(V(side * 0.108f, 0.095f, 0.13f), V(0.006f, 0.022f, 0.008f), dark, new Vector3(0, side * 35f, 0)));
            // Nostrils on the bump of the nose.
            head.Part(Blob(V(side * 0.025f, 0.045f, 0.76f), V(0.016f, 0.01f, 0.016f), dark));
            // The upper tooth row: down-pointing teeth along the edge of the snout, longest near the front.
            for (int t = 0; t < 8; t++)
            {
                float z = 0.22f + t * 0.07f;
                float halfWidth = 0.125f * (1f + (0.56f - 1f) * (z - 0.14f) / 0.6f);
                float len = t == 5 ? 0.032f : 0.02f;
                head.Part(Tooth(V(side * (halfWidth - 0.004f), -0.05f - len * 0.8f, z), V(0.011f, 0.011f, len), ivory, new Vector3(90, 0, 0)));
            }
            // Brow ridges behind the eyes.
            head.Part(Scute(new Vector3(side * 0.1f, 0.075f, -0.02f), 0.02f, 0.03f, 0.025f));
        }
        var jaw = p.Bone("Jaw", "Head", V(0, -0.04f, 0.02f), HumanBone.Jaw);
        // The lower jaw wears the back's colour on its sides and the belly's underneath: closed, it reads as one
        // snout, not as an open pale mouth. Its teeth point up outside the upper jaw, the big fourth one too.
        var lower = Box(V(0, -0.03f, 0.38f), V(0.12f, 0.03f, 0.34f), back, taper: 0.58f);
        lower.Belly = belly;
        jaw.Part(lower);
        jaw.Part(Skin(V(0, -0.035f, 0.06f), V(0.15f, 0.04f, 0.12f), sides: 8));
        foreach (var side in new[] { -1f, 1f })
            for (int t = 0; t < 7; t++)
            {
                float z = 0.22f + t * 0.07f + 0.035f;
                float halfWidth = 0.12f * (1f + (0.58f - 1f) * (z - 0.04f) / 0.68f);
                float len = t == 5 ? 0.036f : 0.018f;
                jaw.Part(Tooth(V(side * (halfWidth + 0.006f), len * 0.7f, z), V(0.01f, 0.01f, len), ivory, new Vector3(-90, 0, 0)));
            }
        p.MouthOffset = V(0, -0.03f, 0.45f);

        // The tail: deeper than wide, narrowing to the tip, banded, with a double crest that closes into one.
        string parent = "Body";
        float tz = -0.3f;
        float[] tailLen = { 0.34f, 0.34f, 0.32f, 0.3f };
        for (int i = 0; i < 4; i++)
        {
            var tb = p.Bone("Tail" + (i + 1), parent, V(0, 0, tz), i == 0 ? HumanBone.Tail : null);
            float r = 0.19f * (1f - i * 0.22f);
            var part = Skin(V(0, -0.01f * i, -tailLen[i] * 0.5f), V(r * 0.86f, r * (0.6f + 0.06f * i), tailLen[i] * 0.85f), 1.28f, sides: 8);
            // Bands across the tail: rings finer than a band, the sides as they are.
            part.Pattern = SkinPattern.Stripes;
            part.PatternScale = 13f / k;
            part.Rings = 8;
            tb.Part(part);
            // Long enough that neighbouring pieces overlap by half: one tapering tail, not a string of pieces.
            int n = 4;
            for (int s = 0; s < n; s++)
            {
                float z = -tailLen[i] * (0.1f + 0.24f * s);
                float rr = r * (1f - 0.1f * s);
                float height = 0.022f + 0.006f * i;
                if (i < 2)
                    foreach (float x in new[] { -0.045f, 0.045f })
                        tb.Part(Scute(new Vector3(x * (1f - i * 0.3f), rr * (0.56f + 0.06f * i) + height * 0.3f - 0.01f * i, z), 0.014f, 0.035f, height));
                else
                    tb.Part(Scute(new Vector3(0, rr * (0.58f + 0.06f * i) + height * 0.35f - 0.01f * i, z), 0.012f, 0.04f, height * 1.2f));
            }
            parent = tb.Name;
            tz = -tailLen[i];
        }
        p.BendChains.Add(new[] { "Body", "Spine", "Chest", "Neck", "Head" });
        p.BendChains.Add(new[] { "Body", "Tail1", "Tail2", "Tail3", "Tail4" });

        // Legs sprawl out sideways to the elbow or knee, then down to a flat foot with spread, clawed toes (five on
        // the front feet, four on the hind). The hind legs are the stronger.
        void Leg(string n, string par, float side, float z, bool front, HumanBone up, HumanBone mid, HumanBone end)
        {
            float thick = front ? 1f : 1.2f;
            var u = p.Bone(n + "Upper", par, V(side * 0.2f, -0.06f, z), up);
            u.Part(Skin(V(side * 0.09f, -0.01f, 0), V(0.075f * thick, 0.06f * thick, 0.14f), 0.75f, new Vector3(0, 90, 0), 8));
            var m = p.Bone(n + "Lower", n + "Upper", V(side * 0.18f, -0.03f, 0), mid);
            m.Part(Skin(V(0, -0.085f, 0), V(0.05f * thick, 0.05f * thick, 0.12f), 0.75f, new Vector3(90, 0, 0), 8));
            var f = p.Bone(n + "Foot", n + "Lower", V(0, -0.18f, 0.02f), end);
            f.Part(Skin(V(side * 0.01f, -0.01f, 0.03f), V(0.065f, 0.024f, 0.07f), sides: 8));
            int toes = front ? 5 : 4;
            for (int t = 0; t < toes; t++)
            {
                // Fanned from pointing inwards to well outwards, the way a sprawling foot grips.
                float a = (-30f + 75f * t / (toes - 1)) * side;
                float rad = a * MathF.PI / 180f;
                var dir = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
                var root = new Vector3(side * 0.01f, -0.025f, 0.045f);
                float len = t == 0 || t == toes - 1 ? 0.045f : 0.06f;
                var toe = Cone((root + dir * (0.05f + len * 0.5f)) * k, V(0.018f, 0.013f, len * 0.62f), back, new Vector3(0, a, 0));
                toe.Sides = 4;
                toe.Open = true;
                f.Part(toe);
                f.Part(Tooth((root + dir * (0.05f + len + 0.01f) + new Vector3(0, -0.004f, 0)) * k, V(0.008f, 0.007f, 0.018f), claw, new Vector3(10, a, 0)));
            }
            p.Legs.Add((u.Name, m.Name, f.Name));
        }
        Leg("FrontLeft", "Chest", -1, 0.05f, true, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Leg("FrontRight", "Chest", 1, 0.05f, true, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        Leg("HindLeft", "Body", -1, -0.05f, false, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Leg("HindRight", "Body", 1, -0.05f, false, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        return p;
    }
}
