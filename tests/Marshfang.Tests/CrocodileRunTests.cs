namespace Marshfang.Tests;

/// <summary>Scripted headless runs of the Playground: each starts at a marker with the camera turned behind the crocodile.</summary>
[Collection("Scripted runs")]
public sealed class CrocodileRunTests : IDisposable
{
    private readonly ScriptedRun _run = new("croc");

    public void Dispose() => _run.Dispose();

    private sealed record Sample(int Frame, float X, float Y, float Z, bool Grounded, bool Buoyant);

    private List<Sample> Run(string script, int frames)
    {
        var r = _run.Run("Playground", frames, ScriptedRun.Fixture("scripts", script), 1,
            new[] { "Player", "Player:CharacterController.m_IsGrounded", "Player:CharacterController.buoyant" }, report: script + ".report.json");
        var probes = r.GetProperty("probes");
        var pose = probes.GetProperty("Player").GetProperty("trace").EnumerateArray().ToArray();
        var grounded = probes.GetProperty("Player:CharacterController.m_IsGrounded").GetProperty("trace").EnumerateArray().ToArray();
        var buoyant = probes.GetProperty("Player:CharacterController.buoyant").GetProperty("trace").EnumerateArray().ToArray();
        var samples = new List<Sample>();
        for (int i = 0; i < pose.Length; i++)
        {
            var p = pose[i].GetProperty("value").GetProperty("position");
            samples.Add(new Sample(pose[i].GetProperty("frame").GetInt32(), p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle(),
                grounded[i].GetProperty("value").GetBoolean(), buoyant[i].GetProperty("value").GetBoolean()));
        }
        return samples;
    }

    private static Sample At(List<Sample> s, float seconds) => s.First(x => x.Frame >= (int)(seconds * 60));

    private static float Flat(Sample a, Sample b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void StandingStillStaysGroundedInPlace()
    {
        // Three seconds: soon after that the chasing rival of this scene reaches the crocodile and shoves it.
        var s = Run("croc-idle", 180);
        Assert.All(s, x => Assert.True(x.Grounded, $"airborne at frame {x.Frame}"));
        Assert.True(Flat(s[0], s[^1]) < 0.05f);
        Assert.InRange(s.Max(x => x.Y) - s.Min(x => x.Y), 0f, 0.02f);
    }

    [Fact]
    public void WalkingMovesAtTheWalkClipsSpeedAndRunningCoversMore()
    {
        const float walkClipSpeed = 1.5f; // the crocodile's "Walk" clip
        var walk = Run("croc-walk", 400);
        float walked = Flat(At(walk, 1f), At(walk, 6f));
        Assert.InRange(walked, 5 * walkClipSpeed * 0.85f, 5 * walkClipSpeed * 1.15f);
        Assert.All(walk, x => Assert.True(x.Grounded, $"airborne at frame {x.Frame}"));

        var run = Run("croc-run", 400);
        float ran = Flat(At(run, 1f), At(run, 6f));
        Assert.True(ran > 2.5f * walked, $"ran {ran} m, walked {walked} m");
    }

    [Fact]
    public void JumpLiftsAndLandsGrounded()
    {
        var s = Run("croc-jump", 180); // landed well before the chasing rival arrives
        float start = At(s, 0.9f).Y;
        var air = s.Where(x => x.Frame > 60).ToList();
        Assert.InRange(air.Max(x => x.Y) - start, 1.1f, 1.45f); // a hop of about a metre and a quarter
        Assert.Contains(air, x => !x.Grounded);
        Assert.True(s[^1].Grounded);
        Assert.InRange(s[^1].Y - start, -0.05f, 0.05f);
        Assert.True(Flat(At(s, 0.9f), s[^1]) < 0.1f);
    }

    [Fact]
    public void WalkingIntoTheLakeFloatsAndWalkingOutWalks()
    {
        var s = Run("croc-lake", 1000);
        var floating = s.Where(x => x.Buoyant).ToList();
        Assert.True(floating.Count > 120, "never floated for long");
        // No sinking and no bobbing up: afloat it rides with its pivot at its floating depth under the surface (0),
        // only the eyes, nostrils and ridge out.
        // Near the far shore the bank ahead lifts it out.
        var settled = floating.Where(x => x.Frame > floating[0].Frame + 60).ToList();
        Assert.All(settled, x => Assert.InRange(x.Y, -0.5f, 0.1f));
        Assert.True(settled.Count(x => x.Y < -0.38f) > settled.Count * 0.8, "rode high in the water");
        var last = s[^1];
        Assert.False(last.Buoyant);
        Assert.True(last.Grounded);
        Assert.True(last.X < 6f, $"still in the lake at x {last.X}");
    }

    /// <summary>
    /// A walk whose turn the camera leads: straight on, then two seconds with the stick half right (the crocodile
    /// turns off the view, the view swings round after it), then straight on again while the view settles behind.
    /// </summary>
    private const string CameraLedTurn = """
        {"steps":[{"at":0.5,"axes":{"Vertical":1,"Horizontal":0}},{"at":3.0,"axes":{"Vertical":1,"Horizontal":1}},
                  {"at":5.0,"axes":{"Vertical":1,"Horizontal":0}},{"at":12.0,"axes":{"Vertical":0,"Horizontal":0}}]}
        """;

    private (float X, float Z, float Yaw) CameraLedWalk(string option, string value, float frameTime)
    {
        var r = _run.Run("Playground", (int)MathF.Ceiling(13f / frameTime), _run.Script(CameraLedTurn), 100000, new[] { "Player" },
            new[] { option, value }, report: "turn.json");
        var final = ScriptedRun.Final(r, "Player");
        var p = final.GetProperty("position");
        return (p[0].GetSingle(), p[2].GetSingle(), final.GetProperty("rotation")[1].GetSingle());
    }

    // The swing behind the crocodile chases it through each frame: once a frame against its end heading, a turn
    // the camera led ended 4.8 degrees apart at 8 frames a second.
    [Theory]
    [InlineData("--fixed-dt", "0.125", 0.125f)]
    [InlineData("--fixed-dt", "0.0333333", 1f / 30f)]
    [InlineData("--fixed-dt", "0.00694444", 1f / 144f)]
    [InlineData("--frame-times", "uneven", 0.0512f)]
    public void ATurnTheCameraLeadsEndsTheSameAtAnyFrameRate(string option, string value, float frameTime)
    {
        if (value == "uneven")
        {
            value = Path.Combine(_run.Dir, "frames.txt");
            File.WriteAllText(value, "0.01\n0.09\n0.03\n0.11\n0.016\n");
        }
        var reference = CameraLedWalk("--fixed-dt", "0.0166667", 1f / 60f);
        var run = CameraLedWalk(option, value, frameTime);
        float apart = MathF.Sqrt((run.X - reference.X) * (run.X - reference.X) + (run.Z - reference.Z) * (run.Z - reference.Z));
        Assert.True(apart < 0.3f, $"{apart:0.00} m apart");
        float yaw = ((run.Yaw - reference.Yaw) % 360f + 540f) % 360f - 180f;
        Assert.InRange(yaw, -1.5f, 1.5f);
    }
}

/// <summary>Runs of the whole program in this process share its static state: they run one at a time, apart from other tests.</summary>
[CollectionDefinition("Scripted runs", DisableParallelization = true)]
public sealed class ScriptedRunsCollection { }
