/*
 * Checks how long sequences wait and what ends them, with Sequencer logging the frame and time of
 * each step it reaches. The worlds advance 0.1 seconds a frame, so the expected frame counts can
 * be worked out by hand. Each test adds the component, steps once, starts its sequences, steps
 * further and then reads the log.
 */
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Core;

public class SequenceTests
{
    [Fact]
    public void WaitForSecondsUsesScaledTimeAndAtLeastOneFrame()
    {
        using var w = new HeadlessWorld(0.1f);
        var s = w.Create("S").AddComponent<Sequencer>();
        w.Step();
        s.RunWait(0.25f, "a");
        s.RunWait(0f, "zero");
        w.Step(5);
        var end = s.Steps.Single(x => x.Step == "a.end");
        var begin = s.Steps.Single(x => x.Step == "a.begin");
        // Two frames give only 0.2 seconds, so a wait of 0.25 needs a third. This bound rules out
        // two frames and the next one rules out four; 1e-6 absorbs rounding.
        Assert.True(end.Time - begin.Time >= 0.25 - 1e-6, $"{end.Time - begin.Time}");
        Assert.True(end.Frame - begin.Frame <= 3);
        var zero = s.Steps.Single(x => x.Step == "zero.end");
        Assert.Equal(s.Steps.Single(x => x.Step == "zero.begin").Frame + 1, zero.Frame);

        s.Steps.Clear();
        // At scale 0 scaled time stands still, so ten frames do not finish a 0.1 second wait. The
        // wait is held, not lost, and ends once the scale is back.
        w.Engine.Time.TimeScale = 0;
        s.RunWait(0.1f, "paused");
        w.Step(10);
        Assert.DoesNotContain(s.Steps, x => x.Step == "paused.end");
        w.Engine.Time.TimeScale = 1;
        w.Step(3);
        Assert.Contains(s.Steps, x => x.Step == "paused.end");
    }

    [Fact]
    public void SequencesStopWhenStoppedDeactivatedOrDestroyed()
    {
        using var w = new HeadlessWorld(0.1f);
        var obj = w.Create("S");
        var s = obj.AddComponent<Sequencer>();
        w.Step();
        var a = s.RunFrames(100, "a");
        var b = s.RunFrames(100, "b");
        w.Step(2);
        s.StopSequence(a);
        // Labels of b do not start with 'a', so this count moves only if the stopped sequence runs
        // on.
        int aCount = s.Steps.Count(x => x.Step.StartsWith('a'));
        w.Step(2);
        Assert.Equal(aCount, s.Steps.Count(x => x.Step.StartsWith('a')));
        Assert.True(b.IsRunning);

        obj.SetActive(false);
        // Checked without a step in between: deactivation must end the sequence at once.
        Assert.False(b.IsRunning);
        int all = s.Steps.Count;
        obj.SetActive(true);
        w.Step(3);
        Assert.Equal(all, s.Steps.Count); // deactivation ends them for good

        var c = s.RunFrames(100, "c");
        GameObject.Destroy(obj);
        w.Step(2);
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void AFailingSequenceIsLoggedAndOthersGoOn()
    {
        using var w = new HeadlessWorld(0.1f);
        var s = w.Create("S").AddComponent<Sequencer>();
        w.Step();
        s.StartSequence(Boom());
        s.RunFrames(3, "ok");
        w.Step(4);
        Assert.Contains(w.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        Assert.Equal(3, s.Steps.Count(x => x.Step.StartsWith("ok")));

        static System.Collections.IEnumerator Boom()
        {
            // Yielding first puts the exception in a later resume, not in the sequence's first
            // run.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
