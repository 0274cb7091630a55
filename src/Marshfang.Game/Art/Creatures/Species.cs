/*
 * Builds the rest-pose body of a creature as a tree of named bones, placed by offsets from their
 * parents, with coloured parts attached to them. The mammal methods fill a QuadrupedShape, hand it
 * to Quadruped, then add to or alter the result by bone name and part index, so they depend on the
 * names and part order Quadruped produces. Chicken and Humanoid lay out their own bones with the
 * same part helpers. Throughout, +Y is up, +Z is forward and negative X is the left side. A call
 * builds a new plan and keeps no state between calls.
 */
using System.Numerics;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;

namespace Marshfang.Game.Art.Creatures;

/// <summary>Body plans of every creature of the game, made in code.</summary>
public static partial class Species
{
    /// <summary>
    /// Text that does not parse as a colour gives white instead of an exception, so a mistyped
    /// value shows up as a white part.
    /// </summary>
    private static Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>
    /// Taper acts along Z, so a limb that must narrow is turned until its +Z points at the thin
    /// end, as the lower legs are with Euler X = 90. Limbs stretched along Y instead keep a taper
    /// of 1.
    /// </summary>
    private static PartPlan Blob(Vector3 center, Vector3 half, Color color, Vector3 euler = default, float taper = 1f, Color? belly = null) =>
        new() { Shape = PartShape.Blob, Center = center, Half = half, Color = color, Euler = euler, Taper = taper, Belly = belly };

    /// <summary>
    /// Takes no belly colour; a caller that wants one sets Belly on the returned part.
    /// </summary>
    private static PartPlan Box(Vector3 center, Vector3 half, Color color, Vector3 euler = default, float taper = 1f) =>
        new() { Shape = PartShape.Box, Center = center, Half = half, Color = color, Euler = euler, Taper = taper };

    /// <summary>
    /// The tip lies at +Z, so an Euler X near -90 stands the cone upright and one near 90 points it
    /// down. Five sides replace the default of seven.
    /// </summary>
    private static PartPlan Cone(Vector3 center, Vector3 half, Color color, Vector3 euler = default) =>
        new() { Shape = PartShape.Cone, Center = center, Half = half, Color = color, Euler = euler, Sides = 5 };

    /// <summary>
    /// Changes the part it is given and returns that same object, which lets Quadruped wrap a Blob
    /// call directly inside a Part call.
    /// </summary>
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
        // The root bone sits 0.3 L behind the origin. Its blob runs from -0.54 L to 0.18 L and the
        // chest's starts near -0.01 L, so the two overlap (by about 0.2 m at L = 1.2) and the
        // trunk shows no gap when it bends.
        var body = plan.Bone("Body", null, new Vector3(0, s.HipHeight, -L * 0.3f), HumanBone.Hips);
        // Must remain the first part of Body, as the chest blob must on Chest: RoundBody rescales
        // Parts[0] of both.
        body.Part(Patterned(Blob(new Vector3(0, 0.02f, L * 0.12f), new Vector3(s.BodyWidth, s.BodyDepth, L * 0.36f), coat, belly: s.Belly), s.Pattern, s.PatternColor, s.PatternScale));
        var chest = plan.Bone("Chest", "Body", new Vector3(0, 0.03f, L * 0.55f), HumanBone.Chest);
        chest.Part(Patterned(Blob(new Vector3(0, 0, 0.02f), new Vector3(s.BodyWidth * 1.05f, s.BodyDepth * 1.05f, L * 0.26f), coat, belly: s.Belly), s.Pattern, s.PatternColor, s.PatternScale));
        float rise = s.NeckRise * MathF.PI / 180f;
        // Unit vector along the neck. A rise of 0 points straight ahead, 90 straight up, and a
        // negative rise, like the rhino's -5, carries the head below the base of the neck.
        var neckDir = new Vector3(0, MathF.Sin(rise), MathF.Cos(rise));
        var neck = plan.Bone("Neck", "Chest", new Vector3(0, s.BodyDepth * 0.45f, L * 0.2f), HumanBone.Neck);
        // Centred halfway along the neck with a half length of 0.62 of it, so the blob sticks out
        // 0.12 of the neck length past either end, into chest and head. Euler X is the negated
        // rise because a positive X turn tips +Z downwards; it must match neckDir.
        neck.Part(Patterned(Blob(neckDir * s.NeckLength * 0.5f, new Vector3(s.NeckThickness, s.NeckThickness * 1.15f, s.NeckLength * 0.62f), coat, new Vector3(-s.NeckRise, 0, 0), 0.8f, s.Belly), s.Pattern, s.PatternColor, s.PatternScale));
        var head = plan.Bone("Head", "Neck", neckDir * s.NeckLength, HumanBone.Head);
        var hh = s.HeadHalf;
        // The order of parts on Head matters: skull at index 0, muzzle at index 1, then the eyes.
        // ShortMuzzle picks the muzzle by its index, so new head parts belong after these.
        head.Part(Blob(new Vector3(0, 0, hh.Z * 0.3f), hh, headColor, new Vector3(20, 0, 0), 0.75f));
        // The added 0.02 keeps a muzzle visible when SnoutLength is close to zero. On very small
        // animals it dominates: the mouse gets 0.01 * 0.6 + 0.02 = 0.026, which is why ShortMuzzle
        // trims it afterwards.
        head.Part(Blob(new Vector3(0, -hh.Y * 0.25f, hh.Z * 0.9f + s.SnoutLength * 0.5f), new Vector3(hh.X * 0.7f, hh.Y * 0.55f, s.SnoutLength * 0.6f + 0.02f), headColor, new Vector3(25, 0, 0), 0.8f));
        foreach (var side in new[] { -1f, 1f })
            head.Part(Blob(new Vector3(side * hh.X * 0.85f, hh.Y * 0.35f, hh.Z * 0.55f), new Vector3(0.18f, 0.2f, 0.18f) * hh.X, s.Eye));
        var jaw = plan.Bone("Jaw", "Head", new Vector3(0, -hh.Y * 0.55f, hh.Z * 0.5f), HumanBone.Jaw);
        // First and only part of Jaw here; Fox recolours it and ShortMuzzle shortens it through
        // Parts[0].
        jaw.Part(Blob(new Vector3(0, -0.01f, s.SnoutLength * 0.5f + 0.02f), new Vector3(hh.X * 0.55f, hh.Y * 0.22f, s.SnoutLength * 0.55f + 0.03f), headColor, new Vector3(20, 0, 0), 0.8f));
        // Laid out in the same terms as the head's parts: slightly below the centre and near the
        // muzzle's front. With the default shape it is 0.16 + 0.12 = 0.28 forward, where the
        // muzzle ends at roughly 0.3.
        plan.MouthOffset = new Vector3(0, -hh.Y * 0.4f, hh.Z + s.SnoutLength);

        float droop = s.TailDroop * MathF.PI / 180f;
        // Points backwards and, for a positive droop, down. A droop of 90 hangs straight down and
        // a negative one tilts the tail up, as on the goat and the rabbit.
        var tailDir = new Vector3(0, -MathF.Sin(droop), -MathF.Cos(droop));
        var tail1 = plan.Bone("Tail1", "Body", new Vector3(0, s.BodyDepth * 0.5f, -L * 0.22f), HumanBone.Tail);
        // The 180 degree yaw turns the part's +Z to the rear so the taper thins it towards the
        // tip. The blob ends at 0.57 of the tail length while the next bone starts at 0.5, which
        // keeps the joint covered.
        tail1.Part(Blob(tailDir * s.TailLength * 0.27f, new Vector3(s.TailThickness, s.TailThickness, s.TailLength * 0.3f), coat, new Vector3(s.TailDroop, 180, 0), 0.8f));
        var tail2 = plan.Bone("Tail2", "Tail1", tailDir * s.TailLength * 0.5f);
        tail2.Part(Blob(tailDir * s.TailLength * 0.25f, new Vector3(s.TailThickness * 0.8f, s.TailThickness * 0.8f, s.TailLength * 0.3f), coat, new Vector3(s.TailDroop, 180, 0), 0.6f));
        // Chains name their bones from root to tip. The tail has its own chain, separate from the
        // one through trunk and head.
        plan.BendChains.Add(new[] { "Body", "Chest", "Neck", "Head" });
        plan.BendChains.Add(new[] { "Tail1", "Tail2" });

        // Adds one leg of three bones. The attach point is relative to the parent bone, while
        // attachWorldY is that same point's height above the ground; the two must agree or the
        // foot misses y = 0.
        void Leg(string prefix, string parent, Vector3 attach, float attachWorldY, HumanBone? up, HumanBone? mid, HumanBone? end, bool front)
        {
            // Height of the foot joint above the ground: 4 cm at most, less on small animals so
            // the hoof stays in proportion. A hip at 0.73 gives 0.04 (0.0438 capped), the mouse's
            // hip at 0.038 gives about 0.0023.
            float footY = MathF.Min(0.04f, attachWorldY * 0.06f);
            float length = attachWorldY - footY;
            float t = s.LegThickness;
            var u = plan.Bone(prefix + "Upper", parent, attach, up);
            // Reaches from 0.08 of the leg length above the joint to 0.52 below it, just past the
            // knee at 0.5, so thigh and shin overlap.
            u.Part(Blob(new Vector3(0, -length * 0.22f, 0), new Vector3(t * 1.35f, length * 0.3f, t * 1.5f), coat, taper: 1f));
            // The knee is set a little forward on front legs and a little back on hind legs, which
            // gives the joint a bend direction. The foot bone's Z offset cancels it, so the foot
            // ends up directly under the attach point.
            var m = plan.Bone(prefix + "Lower", prefix + "Upper", new Vector3(0, -length * 0.5f, front ? 0.01f : -0.02f), mid);
            m.Part(Blob(new Vector3(0, -length * 0.23f, 0), new Vector3(t, t, length * 0.27f), legColor, new Vector3(90, 0, 0), 0.75f));
            var f = plan.Bone(prefix + "Foot", prefix + "Lower", new Vector3(0, -length * 0.5f, front ? -0.01f : 0.02f), end);
            float hoof = footY * 0.9f;
            // The box centre lies hoof above the ground and its half height is also hoof, so its
            // underside is exactly at y = 0 whatever the leg length.
            f.Part(Box(new Vector3(0, hoof - footY, t * 0.2f), new Vector3(t * 0.85f, hoof, t * 1.05f), s.Hoof));
            // The tuple order is upper, lower, foot, the same in Chicken and Humanoid.
            plan.Legs.Add((u.Name, m.Name, f.Name));
        }
        float w = s.BodyWidth * 0.65f;
        // Repeats the Chest bone's 0.03 rise over Body and the attach point's drop of a quarter of
        // the body depth. With the default shape this is 0.8 + 0.03 - 0.07 = 0.76; if either
        // offset changes above, this line must follow.
        float chestY = s.HipHeight + 0.03f - s.BodyDepth * 0.25f;
        float hipY = s.HipHeight - s.BodyDepth * 0.25f;
        Leg("FrontLeft", "Chest", new Vector3(-w, -s.BodyDepth * 0.25f, L * 0.05f), chestY, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, true);
        Leg("FrontRight", "Chest", new Vector3(w, -s.BodyDepth * 0.25f, L * 0.05f), chestY, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, true);
        Leg("HindLeft", "Body", new Vector3(-w, -s.BodyDepth * 0.25f, -L * 0.05f), hipY, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, false);
        Leg("HindRight", "Body", new Vector3(w, -s.BodyDepth * 0.25f, -L * 0.05f), hipY, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, false);
        return plan;
    }

    /// <summary>
    /// Adds a mirrored pair of ears to an existing Head bone. The length goes in half.Z and tilt
    /// raises the +Z end: 80 is nearly upright, 0 points forward and outward, and a negative value
    /// such as the goat's -25 droops.
    /// </summary>
    private static void Ears(BodyPlan plan, Vector3 half, Color color, float spread, float up, float tilt, float forward = 0f)
    {
        var head = plan["Head"];
        foreach (var side in new[] { -1f, 1f })
            head.Part(Blob(new Vector3(side * spread, up, forward), half, color, new Vector3(-tilt, side * 30, side * -25), 0.6f));
    }

    /// <summary>
    /// Adds a mirrored pair of cones to Head. Euler is given for the right side; yaw and roll
    /// change sign on the left, while pitch is shared, so both horns rise by the same angle.
    /// </summary>
    private static void Horns(BodyPlan plan, Vector3 half, Color color, float spread, float up, Vector3 euler, float forward = 0f)
    {
        var head = plan["Head"];
        foreach (var side in new[] { -1f, 1f })
            head.Part(Cone(new Vector3(side * spread, up, forward), half, color, new Vector3(euler.X, euler.Y * side, euler.Z * side)));
    }

    /// <summary>
    /// The dark head and legs stay plain because Quadruped patterns just the trunk and neck, so the
    /// fleece spots end where the wool does.
    /// </summary>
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

    /// <summary>
    /// The negative TailDroop holds the short tail up. There is no pattern; the back stripe is made
    /// of boxes instead.
    /// </summary>
    public static BodyPlan Goat()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 0.66f, BodyLength = 0.95f, BodyWidth = 0.2f, BodyDepth = 0.22f, LegThickness = 0.04f,
            NeckLength = 0.3f, NeckRise = 50, NeckThickness = 0.07f, HeadHalf = new Vector3(0.065f, 0.08f, 0.13f), SnoutLength = 0.08f,
            TailLength = 0.12f, TailThickness = 0.03f, TailDroop = -40, Coat = C("#93704D"), Belly = C("#EFE7D8"), HeadColor = C("#EFE7D8"),
            LegColor = C("#5C4632"), Hoof = C("#2A221A"),
        };
        var p = Quadruped("Goat", s);
        // Long horns swept back over the neck, a dark stripe down the back, drooping ears.
        Horns(p, new Vector3(0.022f, 0.022f, 0.15f), C("#4E4234"), 0.04f, 0.13f, new Vector3(-135, 12, 0), -0.06f);
        Ears(p, new Vector3(0.015f, 0.032f, 0.075f), C("#93704D"), 0.075f, 0.03f, -25);
        // One box for each trunk bone, so the stripe bends with the body. Its centre at 1.02 of
        // the body depth puts it across the top surface, partly sunk in: 0.224 up, with a half
        // height of 0.02, over a body that tops out at 0.24.
        foreach (var bone in new[] { "Body", "Chest" })
            p[bone].Part(Box(new Vector3(0, s.BodyDepth * 1.02f, bone == "Body" ? s.BodyLength * 0.1f : 0f), new Vector3(0.025f, 0.02f, s.BodyLength * 0.28f), C("#3E3024")));
        // The beard hangs from Jaw rather than Head, so it moves when the mouth opens. A pitch of
        // 120 points the cone down and slightly back.
        p["Jaw"].Part(Cone(new Vector3(0, -0.06f, 0.06f), new Vector3(0.02f, 0.015f, 0.06f), C("#8A7558"), new Vector3(120, 0, 0)));
        return p;
    }

    /// <summary>
    /// A PatternScale of 3.2 repeats per metre makes patches about 31 cm apart, large enough to
    /// suit the big trunk; the sheep's 14 gives about 7 cm.
    /// </summary>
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
        // A pink nose laid over the front of the coat-coloured muzzle. It is appended, so the
        // earlier part indices stay valid.
        p["Head"].Part(Blob(new Vector3(0, -0.07f, 0.3f), new Vector3(0.1f, 0.07f, 0.07f), C("#E4A6A0")));
        // The pitch lifts the horns and the yaw of 80 then turns their remaining forward lean
        // almost fully sideways, so they spread up and outward.
        Horns(p, new Vector3(0.025f, 0.025f, 0.09f), C("#E8DFC8"), 0.13f, 0.12f, new Vector3(-60, 80, 0), 0.0f);
        Ears(p, new Vector3(0.02f, 0.04f, 0.08f), C("#1E1C1A"), 0.15f, 0.06f, 0, -0.02f);
        return p;
    }

    /// <summary>
    /// Quadruped stripes just the body, chest and neck, so the head and legs are striped separately
    /// afterwards.
    /// </summary>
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
        // Runs before Ears, so the ears stay plain, and leaves out the Foot bones, so the hooves
        // keep their colour. Denser repeats suit the thinner parts: 24 per metre is about 4 cm a
        // stripe on the head, against about 6 cm at 16 on the trunk.
        foreach (var b in new[] { "Head", "FrontLeftUpper", "FrontRightUpper", "HindLeftUpper", "HindRightUpper", "FrontLeftLower", "FrontRightLower", "HindLeftLower", "HindRightLower" })
            foreach (var part in p[b].Parts) if (part.Shape == PartShape.Blob) { part.Pattern = SkinPattern.Stripes; part.PatternColor = C("#161616"); part.PatternScale = b == "Head" ? 24 : 20; }
        // The mane's pitch of -55 repeats NeckRise = 55 so that the box lies parallel to the neck.
        // Its position is fixed too, so a change to the neck's rise or length means moving the
        // mane by hand.
        p["Neck"].Part(Box(new Vector3(0, 0.37f, 0.18f), new Vector3(0.02f, 0.06f, 0.32f), C("#161616"), new Vector3(-55, 0, 0)));
        Ears(p, new Vector3(0.02f, 0.03f, 0.08f), C("#F4F2EC"), 0.06f, 0.1f, 70);
        return p;
    }

    /// <summary>
    /// The antlers are built from boxes rather than through Horns, because each side needs several
    /// branching pieces.
    /// </summary>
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
            // The boxes are long in Y, so the roll of side * -30 leans them outwards and the
            // negative pitch leans them back. The first two form the beam, the second starting
            // inside the top of the first; the last two have positive pitches and are tines
            // pointing forward.
            head.Part(Box(new Vector3(side * 0.09f, 0.2f, -0.02f), new Vector3(0.014f, 0.15f, 0.014f), antler, new Vector3(-15, 0, side * -30)));
            head.Part(Box(new Vector3(side * 0.18f, 0.36f, -0.06f), new Vector3(0.012f, 0.12f, 0.012f), antler, new Vector3(-30, 0, side * -10)));
            head.Part(Box(new Vector3(side * 0.13f, 0.3f, 0.06f), new Vector3(0.01f, 0.08f, 0.01f), antler, new Vector3(40, 0, side * -20)));
            head.Part(Box(new Vector3(side * 0.22f, 0.45f, 0.03f), new Vector3(0.01f, 0.07f, 0.01f), antler, new Vector3(30, 0, side * -35)));
        }
        Ears(p, new Vector3(0.02f, 0.035f, 0.07f), C("#8A5A34"), 0.08f, 0.06f, 20, -0.03f);
        // Lightens the first tail segment alone; Tail2 keeps the coat colour.
        p["Tail1"].Parts[0].Color = C("#F2EBDD");
        return p;
    }

    /// <summary>
    /// Hoof has the same colour as LegColor, so the box-shaped feet blend into dark stockings.
    /// TailThickness is more than half the body's width value, which makes the brush.
    /// </summary>
    public static BodyPlan Fox()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 0.38f, BodyLength = 0.7f, BodyWidth = 0.12f, BodyDepth = 0.13f, LegThickness = 0.028f,
            NeckLength = 0.15f, NeckRise = 40, NeckThickness = 0.07f, HeadHalf = new Vector3(0.065f, 0.06f, 0.08f), SnoutLength = 0.09f,
            TailLength = 0.5f, TailThickness = 0.075f, TailDroop = 15, Coat = C("#D4661F"), Belly = C("#F4EBDD"), LegColor = C("#2A1E16"), Hoof = C("#2A1E16"),
        };
        var p = Quadruped("Fox", s);
        // The pale tail tip. It lies along the 15 degree droop, about 0.21 behind the Tail2 joint
        // where the tail ends near 0.275, so changes to TailLength or TailDroop require moving it.
        p["Tail2"].Part(Blob(new Vector3(0, -0.05f, -0.2f), new Vector3(0.05f, 0.05f, 0.06f), C("#F4EBDD")));
        var head = p["Head"];
        // Pointed ears need cones, so the Ears helper, which makes blobs, is not used. A pitch of
        // -80 stands them almost upright.
        foreach (var side in new[] { -1f, 1f })
            head.Part(Cone(new Vector3(side * 0.045f, 0.085f, -0.01f), new Vector3(0.025f, 0.015f, 0.045f), C("#2A1E16"), new Vector3(-80, 0, 0)));
        // Pales the lower jaw only; the muzzle above it keeps the coat colour.
        p["Jaw"].Parts[0].Color = C("#F4EBDD");
        return p;
    }

    public static BodyPlan Rabbit()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 0.17f, BodyLength = 0.3f, BodyWidth = 0.1f, BodyDepth = 0.11f, LegThickness = 0.024f,
            NeckLength = 0.05f, NeckRise = 60, NeckThickness = 0.055f, HeadHalf = new Vector3(0.055f, 0.055f, 0.06f), SnoutLength = 0.025f,
            TailLength = 0.04f, TailThickness = 0.03f, TailDroop = -20, Coat = C("#82786B"), Belly = C("#E9E2D6"), Hoof = C("#8A7B66"),
        };
        var p = Quadruped("Rabbit", s);
        var head = p["Head"];
        // Two long ears rooted on top of the head, standing up and a little apart, pink inside.
        foreach (var side in new[] { -1f, 1f })
        {
            // The pitch of -80 turns the length upright, so the ear spans heights of about 0.03 to
            // 0.2 while the skull's half height is 0.055: the root is buried in the head.
            head.Part(Blob(new Vector3(side * 0.026f, 0.115f, -0.005f), new Vector3(0.024f, 0.011f, 0.085f), C("#82786B"), new Vector3(-80, 0, side * -12), 0.75f));
            // The pink lining is narrower, thinner and set 0.007 further forward than the ear. Its
            // front therefore stands out by about 2 mm and is not hidden inside the ear.
            head.Part(Blob(new Vector3(side * 0.027f, 0.118f, 0.002f), new Vector3(0.014f, 0.006f, 0.065f), C("#E3B5AA"), new Vector3(-80, 0, side * -12), 0.75f));
        }
        head.Part(Blob(new Vector3(0, -0.004f, 0.078f), new Vector3(0.009f, 0.007f, 0.006f), C("#D69A90")));
        // A round body (rump and chest run into each other), a short muzzle and a white scut.
        RoundBody(p, 1.15f, 1.25f);
        ShortMuzzle(p, 0.6f);
        p["Tail1"].Parts[0].Color = C("#F6F3EE");
        // Equal half extents turn the tapered tail segment into a puff, far wider than the 0.03
        // thickness would give. Tail2 remains as built.
        p["Tail1"].Parts[0].Half = new Vector3(0.035f);
        // Enlarges the existing thigh blobs for strong haunches; the bones do not move, so the leg
        // still reaches the ground.
        foreach (var leg in new[] { "HindLeftUpper", "HindRightUpper" }) p[leg].Parts[0].Half *= new Vector3(1.5f, 1.2f, 1.9f);
        // Lengthens the hind feet along Z only. Scaling Y as well would push the soles below y =
        // 0, because the box's centre stays where it is.
        foreach (var foot in new[] { "HindLeftFoot", "HindRightFoot" }) p[foot].Parts[0].Half *= new Vector3(1f, 1f, 2.2f);
        return p;
    }

    /// <summary>Fattens the body and chest and lengthens them into each other, so a small animal has no waist.</summary>
    private static void RoundBody(BodyPlan p, float girth, float length)
    {
        // Scales the half extents and leaves the centres alone, so the blobs grow in both
        // directions and overlap more. The call multiplies the current size, so calling it twice
        // compounds.
        p["Body"].Parts[0].Half *= new Vector3(girth, girth, length);
        p["Chest"].Parts[0].Half *= new Vector3(girth, girth, length);
    }

    /// <summary>Shortens the muzzle and the lower jaw to <paramref name="share"/> of their length (and sets them back).</summary>
    private static void ShortMuzzle(BodyPlan p, float share)
    {
        var muzzle = p["Head"].Parts[1];
        var jaw = p["Jaw"].Parts[0];
        foreach (var part in new[] { muzzle, jaw })
        {
            // Moving the centre back by the length removed keeps the rear end in place and pulls
            // in just the front. For the mouse's muzzle with share 0.4, the half length goes from
            // 0.026 to 0.0104 and the centre moves back 0.0156.
            float cut = part.Half.Z * (1 - share);
            part.Half = part.Half with { Z = part.Half.Z * share };
            part.Center = part.Center with { Z = part.Center.Z - cut };
        }
    }

    /// <summary>
    /// At this size the fixed lengths inside Quadruped weigh heavily, which is why the muzzle is
    /// cut to 0.4 here against 0.6 for the rabbit.
    /// </summary>
    public static BodyPlan Mouse()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 0.048f, BodyLength = 0.1f, BodyWidth = 0.042f, BodyDepth = 0.04f, LegThickness = 0.009f,
            NeckLength = 0.012f, NeckRise = 15, NeckThickness = 0.026f, HeadHalf = new Vector3(0.027f, 0.025f, 0.029f), SnoutLength = 0.01f,
            TailLength = 0.12f, TailThickness = 0.0045f, TailDroop = 5, Coat = C("#8A7B6E"), Belly = C("#DCD3C8"), Hoof = C("#E3B3AC"),
        };
        var p = Quadruped("Mouse", s);
        var head = p["Head"];
        // Big round ears, a pink nose and black beads of eyes: small and round, not a shrew's long snout.
        foreach (var side in new[] { -1f, 1f })
        {
            head.Part(Blob(new Vector3(side * 0.024f, 0.03f, -0.008f), new Vector3(0.02f, 0.02f, 0.004f), C("#8A7B6E"), new Vector3(0, side * -20, 0)));
            // As on the rabbit, the pink disc is smaller and shifted forward, enough to stand
            // about 2 mm proud of the ear.
            head.Part(Blob(new Vector3(side * 0.024f, 0.03f, -0.005f), new Vector3(0.014f, 0.014f, 0.003f), C("#E0AFA6"), new Vector3(0, side * -20, 0)));
        }
        head.Part(Blob(new Vector3(0, -0.006f, 0.046f), new Vector3(0.006f, 0.005f, 0.005f), C("#E08E88")));
        RoundBody(p, 1.1f, 1.3f);
        ShortMuzzle(p, 0.4f);
        // Both segments are recoloured so that the long tail is bare skin from root to tip.
        p["Tail1"].Parts[0].Color = p["Tail2"].Parts[0].Color = C("#D9A8A0");
        return p;
    }

    /// <summary>
    /// Quadruped supplies the skeleton; the trunk is added as two more bones, and PillarLegs swaps
    /// the thin legs for heavy ones. Numbers written out below are fitted to this head size and do
    /// not follow HeadHalf.
    /// </summary>
    public static BodyPlan Elephant()
    {
        var grey = C("#6F7479");
        var s = new QuadrupedShape
        {
            HipHeight = 2.2f, BodyLength = 3.0f, BodyWidth = 0.78f, BodyDepth = 0.88f, LegThickness = 0.2f,
            NeckLength = 0.3f, NeckRise = 10, NeckThickness = 0.5f, HeadHalf = new Vector3(0.44f, 0.52f, 0.46f), SnoutLength = 0.1f,
            TailLength = 0.8f, TailThickness = 0.04f, TailDroop = 75, Coat = grey, Belly = C("#656A6E"), Hoof = C("#55595C"),
            Eye = C("#1A1714"),
        };
        var p = Quadruped("Elephant", s);
        var head = p["Head"];
        foreach (var side in new[] { -1f, 1f })
        {
            // Big ears hanging at the sides of the head, a little forward of its back.
            head.Part(Blob(new Vector3(side * 0.58f, -0.05f, -0.1f), new Vector3(0.56f, 0.66f, 0.06f), C("#676C71"), new Vector3(0, side * -22, side * -8)));
            // The inner face of the ear is smaller, and 0.04 further forward, so it shows in front
            // of the grey flap.
            head.Part(Blob(new Vector3(side * 0.6f, -0.05f, -0.06f), new Vector3(0.42f, 0.5f, 0.03f), C("#8C7F7C"), new Vector3(0, side * -22, side * -8)));
            // Long tusks from under the trunk's root, sweeping forward and up.
            head.Part(Cone(new Vector3(side * 0.2f, -0.45f, 0.62f), new Vector3(0.055f, 0.055f, 0.38f), C("#F1EADB"), new Vector3(-28, side * -6, 0)));
        }
        // Trunk bones carry no HumanBone, so they are known by name alone. Trunk1 hangs from Head
        // and follows its turns.
        var t1 = p.Bone("Trunk1", "Head", new Vector3(0, -0.1f, 0.55f));
        // Pitched 80 degrees, +Z points down, so the taper thins the trunk towards its end. The
        // blob reaches about 0.67 below its joint, past the start of Trunk2 at 0.62.
        t1.Part(Blob(new Vector3(0, -0.3f, 0.02f), new Vector3(0.18f, 0.18f, 0.38f), grey, new Vector3(80, 0, 0), 0.72f));
        var t2 = p.Bone("Trunk2", "Trunk1", new Vector3(0, -0.62f, 0.03f));
        t2.Part(Blob(new Vector3(0, -0.32f, 0.08f), new Vector3(0.11f, 0.11f, 0.38f), grey, new Vector3(72, 0, 0), 0.72f));
        t2.Part(Blob(new Vector3(0, -0.66f, 0.2f), new Vector3(0.085f, 0.085f, 0.06f), grey));
        // Added to the chains Quadruped has already registered, so the trunk bends apart from the
        // neck.
        p.BendChains.Add(new[] { "Trunk1", "Trunk2" });
        // The trunk, neck and tail grow out of the body without a seam.
        t1.Part(Blob(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), grey));
        // A ball centred on the joint itself fills the gap whichever way the bone turns, which an
        // elongated blob cannot do.
        t2.Part(Blob(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f), grey));
        p["Neck"].Part(Blob(Vector3.Zero, new Vector3(0.5f, 0.45f, 0.35f), grey));
        p["Tail1"].Part(Blob(Vector3.Zero, new Vector3(0.07f, 0.07f, 0.07f), grey));
        PillarLegs(p, s, grey, C("#D9D2C4"), nails: 3);
        return p;
    }

    /// <summary>Whole legs for a heavy animal: pillars that overlap at the knees, on round feet with pale nails.</summary>
    private static void PillarLegs(BodyPlan p, QuadrupedShape s, Color skin, Color nail, int nails)
    {
        // Replaces the parts but keeps the bones, their offsets and the plan's leg list. Anything
        // attached to a leg bone before this call is lost, so leg details must be added after it.
        foreach (var leg in new[] { "FrontLeft", "FrontRight", "HindLeft", "HindRight" })
        {
            // Recovers the leg length Quadruped used: Lower sits half of it below Upper, so
            // doubling and negating that Y offset gives it back.
            float length = -2f * p[leg + "Lower"].Offset.Y;
            float t = s.LegThickness;
            var upper = p[leg + "Upper"];
            upper.Parts.Clear();
            // This pillar covers from 0.14 above the hip joint to 0.62 down the leg, and the lower
            // one starts at 0.4, so they share a good fifth of the leg around the knee.
            upper.Part(Blob(new Vector3(0, -length * 0.24f, 0), new Vector3(t * 1.75f, length * 0.38f, t * 1.75f), skin, default, 1f, s.Belly));
            var lower = p[leg + "Lower"];
            lower.Parts.Clear();
            lower.Part(Blob(new Vector3(0, -length * 0.2f, 0), new Vector3(t * 1.45f, length * 0.3f, t * 1.45f), skin, default, 1f, s.Belly));
            var foot = p[leg + "Foot"];
            foot.Parts.Clear();
            // Foot height follows leg length up to a cap: the elephant's hind leg of 1.94 would
            // give 0.116 and is held at 0.1, the rhino's of about 1.02 gives 0.061.
            float pad = MathF.Min(0.1f, length * 0.06f);
            foot.Part(Blob(new Vector3(0, pad * 0.5f, 0.02f * t / 0.2f), new Vector3(t * 1.6f, pad, t * 1.6f), skin, default, 1f, s.Belly));
            for (int k = 0; k < nails; k++)
            {
                // Spreads the nails evenly across the front from -0.8 t to 0.8 t; three of them
                // land at -0.8 t, 0 and 0.8 t. A single nail is centred separately, since the
                // formula would divide zero by zero.
                float x = nails == 1 ? 0 : (k / (float)(nails - 1) * 2 - 1) * t * 0.8f;
                foot.Part(Blob(new Vector3(x, pad * 0.2f, t * 1.45f), new Vector3(t * 0.35f, pad * 0.5f, t * 0.25f), nail));
            }
        }
    }

    /// <summary>
    /// The slightly negative NeckRise holds the head low.
    /// </summary>
    public static BodyPlan Rhino()
    {
        var s = new QuadrupedShape
        {
            HipHeight = 1.2f, BodyLength = 2.5f, BodyWidth = 0.55f, BodyDepth = 0.55f, LegThickness = 0.14f,
            NeckLength = 0.25f, NeckRise = -5, NeckThickness = 0.35f, HeadHalf = new Vector3(0.22f, 0.24f, 0.4f), SnoutLength = 0.18f,
            TailLength = 0.4f, TailThickness = 0.03f, TailDroop = 70, Coat = C("#7C7F80"), Belly = C("#72767A"), Hoof = C("#5E5952"),
        };
        var p = Quadruped("Rhino", s);
        // A cool grey hide on whole, heavy legs, the shoulder hump and the neck's fold.
        PillarLegs(p, s, C("#7C7F80"), C("#A8A296"), nails: 3);
        p["Chest"].Part(Blob(new Vector3(0, s.BodyDepth * 0.55f, -0.05f), new Vector3(s.BodyWidth * 0.7f, s.BodyDepth * 0.4f, 0.45f), C("#7C7F80"), default, 1f, s.Belly));
        p["Neck"].Part(Blob(Vector3.Zero, new Vector3(0.4f, 0.4f, 0.3f), C("#74787A")));
        p["Tail1"].Part(Blob(Vector3.Zero, new Vector3(0.05f, 0.05f, 0.05f), C("#7C7F80")));
        var head = p["Head"];
        // The front horn is more than twice as long as the one behind it. Both are pitched mostly
        // upright with a forward lean.
        head.Part(Cone(new Vector3(0, 0.15f, 0.6f), new Vector3(0.07f, 0.07f, 0.22f), C("#D8D0C0"), new Vector3(-65, 0, 0)));
        head.Part(Cone(new Vector3(0, 0.2f, 0.3f), new Vector3(0.05f, 0.05f, 0.1f), C("#D8D0C0"), new Vector3(-70, 0, 0)));
        Ears(p, new Vector3(0.04f, 0.06f, 0.08f), C("#7C7F80"), 0.15f, 0.22f, 70, -0.2f);
        return p;
    }

    /// <summary>A bird on two legs: "Body", "Neck", "Head" (beak, comb), "Jaw" (lower beak), wings, tail and two legs.</summary>
    public static BodyPlan Chicken()
    {
        var p = new BodyPlan("Chicken");
        var white = C("#F3EEE2");
        var red = C("#D42A1E");
        var yellow = C("#E9A92B");
        // The hips bone is called "Body" here as in Quadruped, so the bone names of trunk and head
        // match the mammals'. The pitch of -15 lifts the breast and lowers the rump.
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
        // The jaw's part is a red blob hanging below the beak, so it swings when the mouth opens.
        p.Bone("Jaw", "Head", new Vector3(0, -0.02f, 0.04f), HumanBone.Jaw)
            .Part(Blob(new Vector3(0, -0.02f, 0.0f), new Vector3(0.012f, 0.025f, 0.012f), red));
        p.MouthOffset = new Vector3(0, 0, 0.09f);
        p.Bone("Tail1", "Body", new Vector3(0, 0.08f, -0.14f), HumanBone.Tail)
            .Part(Blob(new Vector3(0, 0.03f, -0.01f), new Vector3(0.03f, 0.08f, 0.06f), white, new Vector3(30, 0, 0)));
        foreach (var (side, n) in new[] { (-1f, "Left"), (1f, "Right") })
        {
            // Wings take the upper-arm slots, with no lower arm or hand below them, while the legs
            // fill the usual leg slots.
            p.Bone(n + "Wing", "Body", new Vector3(side * 0.1f, 0.04f, 0.02f), side < 0 ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm)
                .Part(Blob(new Vector3(side * 0.01f, 0, -0.05f), new Vector3(0.025f, 0.08f, 0.12f), C("#E7E0D0"), new Vector3(-10, 0, 0), 0.6f));
            var up = p.Bone(n + "Thigh", "Body", new Vector3(side * 0.05f, -0.06f, 0), side < 0 ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg);
            up.Part(Blob(new Vector3(0, -0.03f, 0), new Vector3(0.035f, 0.05f, 0.04f), white));
            var shin = p.Bone(n + "Shin", n + "Thigh", new Vector3(0, -0.09f, 0.01f), side < 0 ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg);
            shin.Part(Box(new Vector3(0, -0.07f, 0), new Vector3(0.008f, 0.07f, 0.008f), yellow));
            // The drops add up to the body's height: 0.3 - 0.06 - 0.09 - 0.145 = 0.005, which
            // leaves the foot joint just above the ground. Change one link and another must make
            // up for it.
            var foot = p.Bone(n + "Foot", n + "Shin", new Vector3(0, -0.145f, -0.01f), side < 0 ? HumanBone.LeftFoot : HumanBone.RightFoot);
            foot.Part(Box(new Vector3(0, 0.005f, 0.03f), new Vector3(0.025f, 0.006f, 0.04f), yellow));
            p.Legs.Add((up.Name, shin.Name, foot.Name));
        }
        p.BendChains.Add(new[] { "Body", "Chest", "Neck", "Head" });
        return p;
    }


    /// <summary>
    /// A person (fisherman or hunter): hips, spine, chest, neck, head, arms with hands and two-joint index fingers and
    /// thumbs (for the hand poser), legs and feet, all mapped to the standard bones.
    /// </summary>
    public static BodyPlan Humanoid(string name = "Humanoid", bool hunter = false)
    {
        // The hunter flag changes colours, covers the forearms and drops the beard; the skeleton
        // is the same for both, so they can share poses.
        var p = new BodyPlan(name);
        var skin = C("#D9A27A");
        var shirt = hunter ? C("#55633A") : C("#3C6E9A");
        var trousers = hunter ? C("#6B5236") : C("#4A4036");
        var boots = C("#2C221A");
        var hat = hunter ? C("#4A3A22") : C("#D7B56A");
        // Hip height equals the leg drop plus the foot: 0.95 - 0.05 - 0.42 - 0.42 leaves the foot
        // joint at 0.06, and the boot below it reaches the ground to within 5 mm.
        p.Bone("Hips", null, new Vector3(0, 0.95f, 0), HumanBone.Hips).Part(Blob(new Vector3(0, 0.0f, 0), new Vector3(0.17f, 0.13f, 0.11f), trousers));
        p.Bone("Spine", "Hips", new Vector3(0, 0.12f, 0), HumanBone.Spine).Part(Blob(new Vector3(0, 0.08f, 0), new Vector3(0.16f, 0.19f, 0.105f), shirt));
        p.Bone("Chest", "Spine", new Vector3(0, 0.2f, 0), HumanBone.Chest).Part(Blob(new Vector3(0, 0.1f, 0), new Vector3(0.2f, 0.17f, 0.12f), shirt, taper: 1f));
        p.Bone("Neck", "Chest", new Vector3(0, 0.24f, 0), HumanBone.Neck).Part(Blob(new Vector3(0, 0.04f, 0), new Vector3(0.055f, 0.09f, 0.055f), skin));
        var head = p.Bone("Head", "Neck", new Vector3(0, 0.1f, 0), HumanBone.Head);
        head.Part(Blob(new Vector3(0, 0.1f, 0.01f), new Vector3(0.1f, 0.12f, 0.11f), skin));
        head.Part(Blob(new Vector3(0, 0.09f, 0.11f), new Vector3(0.02f, 0.03f, 0.02f), C("#C98E68")));
        foreach (var side in new[] { -1f, 1f }) head.Part(Blob(new Vector3(side * 0.04f, 0.13f, 0.095f), new Vector3(0.012f), C("#1E1A16")));
        head.Part(Blob(new Vector3(0, 0.2f, 0), new Vector3(0.2f, 0.025f, 0.2f), hat));
        head.Part(Blob(new Vector3(0, 0.24f, 0), new Vector3(0.1f, 0.06f, 0.1f), hat));
        if (!hunter) head.Part(Blob(new Vector3(0, 0.03f, 0.07f), new Vector3(0.08f, 0.05f, 0.05f), C("#8C8070")));
        // The jaw is a bone without a part of its own, so moving it changes nothing visible on the
        // face.
        p.Bone("Jaw", "Head", new Vector3(0, 0.04f, 0.06f), HumanBone.Jaw);
        p.MouthOffset = new Vector3(0, 0.05f, 0.11f);
        foreach (var (side, n) in new[] { (-1f, "Left"), (1f, "Right") })
        {
            bool l = side < 0;
            p.Bone(n + "Shoulder", "Chest", new Vector3(side * 0.08f, 0.2f, 0), l ? HumanBone.LeftShoulder : HumanBone.RightShoulder);
            // Every joint is covered: a round cap over the shoulder, the sleeve over the elbow, the forearm into the
            // hand, so the limbs bend without parting from the body or each other.
            p.Bone(n + "UpperArm", n + "Shoulder", new Vector3(side * 0.13f, 0, 0), l ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm)
                .Part(Blob(new Vector3(0, -0.13f, 0), new Vector3(0.058f, 0.175f, 0.058f), shirt, taper: 1f))
                .Part(Blob(new Vector3(side * -0.01f, 0.0f, 0), new Vector3(0.075f, 0.07f, 0.075f), shirt));
            // The arms hang straight down in the rest pose: the offsets from upper arm to hand run
            // along negative Y.
            var lowerArm = p.Bone(n + "LowerArm", n + "UpperArm", new Vector3(0, -0.28f, 0), l ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm);
            lowerArm.Part(Blob(new Vector3(0, -0.12f, 0), new Vector3(0.045f, 0.16f, 0.045f), hunter ? shirt : skin));
            lowerArm.Part(Blob(new Vector3(0, 0f, 0), new Vector3(0.056f, 0.06f, 0.056f), shirt));
            var hand = p.Bone(n + "Hand", n + "LowerArm", new Vector3(0, -0.26f, 0), l ? HumanBone.LeftHand : HumanBone.RightHand);
            hand.Part(Box(new Vector3(0, -0.03f, 0.0f), new Vector3(0.018f, 0.05f, 0.04f), skin));
            p.Bone(n + "Index1", n + "Hand", new Vector3(0, -0.085f, 0.02f), l ? HumanBone.LeftIndex : HumanBone.RightIndex)
                .Part(Box(new Vector3(0, -0.015f, 0), new Vector3(0.012f, 0.024f, 0.03f), skin));
            // Only the first joint of finger and thumb is given a HumanBone; the second is found
            // by its name.
            p.Bone(n + "Index2", n + "Index1", new Vector3(0, -0.045f, 0)).Part(Box(new Vector3(0, -0.012f, 0), new Vector3(0.011f, 0.018f, 0.028f), skin));
            p.Bone(n + "Thumb1", n + "Hand", new Vector3(side * -0.01f, -0.03f, 0.04f), l ? HumanBone.LeftThumb : HumanBone.RightThumb)
                .Part(Box(new Vector3(0, -0.012f, 0.004f), new Vector3(0.01f, 0.02f, 0.012f), skin));
            p.Bone(n + "Thumb2", n + "Thumb1", new Vector3(0, -0.035f, 0.01f)).Part(Box(new Vector3(0, -0.008f, 0), new Vector3(0.009f, 0.016f, 0.009f), skin));
            p.Bone(n + "UpperLeg", "Hips", new Vector3(side * 0.09f, -0.05f, 0), l ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg)
                .Part(Blob(new Vector3(0, -0.19f, 0), new Vector3(0.08f, 0.25f, 0.08f), trousers, taper: 1f));
            p.Bone(n + "LowerLeg", n + "UpperLeg", new Vector3(0, -0.42f, 0.0f), l ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg)
                .Part(Blob(new Vector3(0, -0.2f, 0), new Vector3(0.062f, 0.25f, 0.062f), trousers))
                .Part(Blob(new Vector3(0, 0f, 0.005f), new Vector3(0.068f, 0.07f, 0.068f), trousers));
            // Two parts: the boot's box around the sole and a rounded blob over the ankle, which
            // hides the joint with the trouser leg.
            p.Bone(n + "Foot", n + "LowerLeg", new Vector3(0, -0.42f, 0), l ? HumanBone.LeftFoot : HumanBone.RightFoot)
                .Part(Box(new Vector3(0, -0.03f, 0.05f), new Vector3(0.055f, 0.035f, 0.12f), boots))
                .Part(Blob(new Vector3(0, 0.03f, 0), new Vector3(0.06f, 0.07f, 0.065f), boots));
            p.Legs.Add((n + "UpperLeg", n + "LowerLeg", n + "Foot"));
        }
        p.BendChains.Add(new[] { "Hips", "Spine", "Chest", "Neck", "Head" });
        return p;
    }
}
