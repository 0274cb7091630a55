using System.Numerics;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Cameras;

public class ClearanceTests
{
    private static (Hosting.HeadlessWorld W, VirtualCamera Cam, GameObject Target, FakeRaycaster Rays) Rig(Vector3 offset)
    {
        var w = Cams.World();
        var rays = new FakeRaycaster { GroundHeight = 0f, GroundObject = w.Create("Terrain") };
        w.Engine.Raycaster = rays;
        Cams.Brain(w);
        var target = w.Create("Croc");
        target.Transform.Position = new Vector3(0, 0.5f, 0);
        var cam = Cams.Fixed(w, "Orbit", Vector3.Zero);
        // Cams.Fixed switches ground avoidance off, so it has to be turned on again for these
        // tests.
        cam.AvoidGround = true;
        cam.Follow = target.Transform;
        cam.LookAt = target.Transform;
        cam.OffsetInWorldAxes = true;
        cam.FollowOffset = offset;
        return (w, cam, target, rays);
    }

    [Fact]
    public void ACameraBelowTheGroundComesInFrontOfItAndAboveTheClearance()
    {
        var (w, cam, target, _) = Rig(new Vector3(0, -1, -4)); // placed 0.5 m under the ground
        using var __ = w;
        w.Step();
        var p = cam.State.Position;
        // The line from the target meets the ground 2.06 m out; the camera stops 0.2 m short of it, then rises to 0.3 m.
        Assert.Equal(0.3f, p.Y, 3);
        // The target to camera line is √17 = 4.1231 m long and drops 1 m, so it falls 0.5 m to the
        // ground after 2.0616 m. The later rise is straight up and leaves Z alone, at about -1.81.
        Assert.Equal(-4f * (2.0616f - 0.2f) / 4.1231f, p.Z, 2);
        // The rotation must be aimed from the corrected position; aimed from the old one, the view
        // would miss the target.
        Assert.True(Vector3.Dot(Vector3.Normalize(target.Transform.Position - p), Vector3.Transform(Vector3.UnitZ, cam.State.Rotation)) > 0.9999f);
        Assert.Equal(new Vector3(0, -0.5f, -4), cam.Transform.Position); // the camera's own placement is not changed
    }

    [Fact]
    public void AWallBetweenTargetAndCameraPullsTheCameraInFrontOfIt()
    {
        var (w, cam, target, rays) = Rig(new Vector3(0, 0, -5));
        using var __ = w;
        target.Transform.Position = new Vector3(0, 1.5f, 0);
        rays.Boxes.Add((new Vector3(-1, 0, -3), new Vector3(1, 3, -2.5f), w.Create("Wall")));
        w.Step();
        // The near face of the wall is 2.5 m from the target, and the 0.2 m gap leaves 2.3 m.
        // Against the wanted 5 m that is a correction of 2.7 m towards the target.
        Assert.Equal(new Vector3(0, 1.5f, -2.3f), Round(cam.State.Position));
        Assert.Equal(new Vector3(0, 0, 2.7f), Round(cam.ClearanceCorrection));
    }

    // Pulled in from 5 m to under 2 by a wall, a camera aimed at a point 0.9 m over its subject (the crocodile's
    // camera pivot) loses the subject off the bottom of the picture unless it rises and looks down as it comes in.
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(1.1f, 0.7f, true)] // the orbit camera's own
    public void PulledInCloseTheCameraRisesAndTiltsToKeepItsSubjectInFrame(float rise, float drop, bool inFrame)
    {
        var (w, cam, target, rays) = Rig(new Vector3(0, 0.3f, -5));
        using var __ = w;
        cam.CloseRise = rise;
        cam.CloseAimDrop = drop;
        target.Transform.Position = new Vector3(0, 1.5f, 0); // the pivot; the body lies 0.9 m under it
        var body = new Vector3(0, 0.6f, 0.4f);
        rays.Boxes.Add((new Vector3(-1, 0, -2.2f), new Vector3(1, 3, -1.8f), w.Create("Trunk")));
        w.Step();
        Assert.True(cam.Closeness > 0.55f, $"pulled in {cam.Closeness}");
        var p = cam.State.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, cam.State.Rotation);
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(forward, Vector3.Normalize(body - p)), -1f, 1f)) * 180f / MathF.PI;
        float half = cam.Lens.FieldOfView / 2f;
        Assert.Equal(inFrame, off < half * 0.85f);
        if (inFrame) Assert.True(p.Y > 1.8f + 0.5f, $"did not rise: {p}");
    }

    [Fact]
    public void TheTargetsOwnBodyOpenGroundAndAMissingRaycasterChangeNothing()
    {
        var (w, cam, target, rays) = Rig(new Vector3(0, 1.5f, -4));
        using var __ = w;
        var body = w.Create("Body", target.Transform);
        rays.Boxes.Add((new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 1, 0.5f), body)); // the ray starts inside it
        w.Step();
        Assert.Equal(new Vector3(0, 2f, -4), cam.State.Position);
        Assert.Equal(Vector3.Zero, cam.ClearanceCorrection);
        // Shows that rays were cast and their hit on the body ignored, rather than the check being
        // skipped.
        Assert.True(rays.Casts > 0);

        cam.FollowOffset = new Vector3(0, -1, -4);
        // The new offset puts the camera under the ground, where it stays both without a raycaster
        // and, below, with one but AvoidGround off.
        w.Engine.Raycaster = null;
        w.Step();
        Assert.Equal(new Vector3(0, -0.5f, -4), cam.State.Position);

        w.Engine.Raycaster = rays;
        cam.AvoidGround = false;
        w.Step();
        Assert.Equal(new Vector3(0, -0.5f, -4), cam.State.Position);
    }

    [Theory]
    [InlineData(0.5f, true)]   // afloat: the camera stays above the surface
    [InlineData(-1.6f, false)] // diving: it may follow under the water
    public void TheCameraStaysAboveTheWaterUnlessItsTargetIsUnderIt(float targetY, bool above)
    {
        var (w, cam, target, rays) = Rig(new Vector3(0, -1.2f, -4));
        using var __ = w;
        // The ground is lowered to 3 m under the surface so that only the water can lift the
        // camera above 0.
        rays.GroundHeight = -3f;
        rays.WaterHeight = 0f;
        target.Transform.Position = new Vector3(0, targetY, 0);
        w.Step();
        var y = cam.State.Position.Y;
        if (above) Assert.Equal(cam.MinimumClearance, y, 3);
        else Assert.True(y < 0f, $"lifted out of the water to {y} while the target dives");
    }

    [Fact]
    public void AfterAnObstacleGoesTheCameraEasesBackOutInsteadOfJumping()
    {
        var (w, cam, target, rays) = Rig(new Vector3(0, 0, -5));
        using var __ = w;
        target.Transform.Position = new Vector3(0, 1.5f, 0);
        rays.Boxes.Add((new Vector3(-1, 0, -3), new Vector3(1, 3, -2.5f), w.Create("Wall")));
        w.Step();
        Assert.Equal(-2.3f, cam.State.Position.Z, 3);
        rays.Boxes.Clear();
        w.Step();
        float first = cam.State.Position.Z;
        // The first free frame must move outwards by at least 0.01 m but by no more than 0.2 m of
        // the 2.7 m to regain.
        Assert.InRange(first, -2.5f, -2.31f);
        w.StepSeconds(3f);
        Assert.Equal(-5f, cam.State.Position.Z, 2);
    }

    /// <summary>
    /// Vector3 equality is exact, so positions are rounded to a millimetre before they are
    /// compared.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
