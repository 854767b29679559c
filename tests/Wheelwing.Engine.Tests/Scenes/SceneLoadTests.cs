/*
 * Checks how scenes replace one another: at once, at a later frame or in the background over
 * several frames. Scenes are registered under a name with a callback that fills them, and a named
 * object in each shows which one is present. LoadSceneNow switches within the call, LoadScene
 * takes effect as frames run, and LoadSceneInBackground returns an operation to follow. A replaced
 * or failed load still ends with IsDone set, so code waiting on it does not wait forever.
 */
using System.Collections;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Scenes;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    private sealed class Loader : Behaviour
    {
        public List<float> Progress = [];
        /// <summary>
        /// Null until LoadIt has begun to run.
        /// </summary>
        public LoadOperation? Op;

        public IEnumerator LoadIt()
        {
            Op = Runtime.LoadSceneInBackground("next");
            while (!Op.IsDone)
            {
                // Sampled before the wait, so the first entry is the starting 0; once the
                // operation is done the loop ends without another sample.
                Progress.Add(Op.Progress);
                yield return null;
            }
        }
    }

    [Fact]
    public void A_background_load_rises_from_0_to_1_over_a_few_frames_then_switches()
    {
        using var f = new EngineFixture();
        Loader l = null!;
        f.Load("first", () => l = new SceneObject("loader").Add(new Loader()));
        f.Runtime.Scenes.Register("next", () => _ = new SceneObject("arrived"));
        f.Frames(1);
        l.StartRoutine(l.LoadIt());
        f.Frames(20);
        Assert.Equal("next", f.Runtime.SceneName);
        Assert.True(l.Op!.IsDone);
        Assert.Equal(1f, l.Op.Progress);
        Assert.True(l.Progress.Count >= 5);
        Assert.Equal(0f, l.Progress[0]);
        // Comparing with its own sorted copy proves that progress never falls, while allowing
        // equal neighbours.
        Assert.Equal(l.Progress.OrderBy(p => p), l.Progress);
        Assert.NotNull(SceneObject.Find("arrived"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        using var f = new EngineFixture();
        f.Load("first", () => _ = new SceneObject("here"));
        f.Runtime.LoadScene("Nowhere");
        var op = f.Runtime.LoadSceneInBackground("Nowhere");
        f.Frames(15);
        Assert.Equal("first", f.Runtime.SceneName);
        Assert.NotNull(SceneObject.Find("here"));
        Assert.True(op.IsDone && op.Failed);
        // One message for each of the two requests, the plain one and the background one.
        Assert.Equal(2, f.Captured.Count("Scene 'Nowhere' cannot be loaded"));
        Assert.Contains(f.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_switch_overtakes_a_background_load_under_way()
    {
        using var f = new EngineFixture();
        f.Load("first", () => { });
        f.Runtime.Scenes.Register("slow", () => _ = new SceneObject("slow"));
        f.Runtime.Scenes.Register("quick", () => _ = new SceneObject("quick"));
        var op = f.Runtime.LoadSceneInBackground("slow");
        f.Frames(2);
        f.Runtime.LoadSceneNow("quick");
        // Twenty frames are enough for a background load to finish, as the first test shows, so
        // the slow scene would have appeared had it not been dropped.
        f.Frames(20);
        Assert.Equal("quick", f.Runtime.SceneName);
        Assert.True(op.IsDone && op.Failed);
        Assert.Null(SceneObject.Find("slow"));
    }

    [Fact]
    public void The_scene_clock_restarts_with_each_load()
    {
        using var f = new EngineFixture(0.1f);
        f.Load("a", () => { });
        f.Runtime.Scenes.Register("b", () => { });
        f.Frames(10);
        Assert.Equal(1f, Clock.SceneTime, 3);
        f.Runtime.LoadScene("b");
        f.Frames(1);
        Assert.Equal(0f, Clock.SceneTime, 3);
        // Eleven frames of 0.1 s have run in total. The overall time keeps counting across the
        // load, and the frame that switches adds nothing to the new scene's time.
        Assert.Equal(1.1f, Clock.Time, 3);
    }
}
