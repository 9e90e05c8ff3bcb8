/*
 * Checks the order in which the engine calls components and what survives scene loads,
 * deactivation, destruction and cloning. Recorder components append "tag:callback" entries to the
 * static list Recorder.Calls, and tests compare that list with the expected order. Because the
 * list is shared, the constructor empties it before each test, and some tests clear it again after
 * their setup to keep only the calls under study.
 */
using System.Collections;
using Quarvelline.Engine;

namespace Quarvelline.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost host = new();

    /// <summary>
    /// The host field is initialised before this body runs, so the list is empty when the test
    /// starts.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Callbacks_run_in_frame_order()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Tag = "a";
        // A fixed step as long as the frame gives exactly one "a:fixed" entry, and it comes before
        // the update.
        Time.FixedDeltaTime = 0.1f;
        host.RunFrame(0.1);
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:fixed", "a:update", "a:late" }, Recorder.Calls);
    }

    [Fact]
    public void Scene_components_are_created_after_the_whole_scene_is_built()
    {
        // Inside a scene builder, creation callbacks are held back until the builder returns, so a
        // component can rely on references such as Peer in its create callback. The inner assert
        // checks that nothing has run yet.
        host.Scenes.Register("s", _ =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            a.Tag = "a";
            var b = new GameObject("b").AddComponent<Recorder>();
            b.Tag = "b";
            a.Peer = b;
            Assert.Empty(Recorder.Calls);
        });
        host.Scenes.LoadScene("s");
        // Create and enable run as a pair for each component, in the order they were added, not
        // all creates first.
        Assert.Equal(new[] { "a:create", "a:enable", "b:create", "b:enable" }, Recorder.Calls);
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_first_but_keeps_persistent_objects()
    {
        host.Scenes.Register("one", _ => new GameObject("old").AddComponent<Recorder>().Tag = "old");
        host.Scenes.Register("two", _ => new GameObject("new").AddComponent<Recorder>().Tag = "new");
        host.Scenes.LoadScene("one");
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Recorder>().Tag = "keep";
        GameObject.DontDestroyOnLoad(keeper);
        // Drops the calls from the first load and the keeper's setup, so the positions below
        // concern the second load only.
        Recorder.Calls.Clear();

        var op = host.Scenes.LoadSceneAsync("two");
        var progress = new List<float>();
        // Five frames is an upper limit that keeps a stuck load from hanging the test. Progress is
        // noted after each frame so that the 0.9 stage can be seen.
        for (var i = 0; i < 5 && !op.IsDone; i++)
        {
            host.RunFrame(1 / 60.0);
            progress.Add(op.Progress);
        }

        Assert.True(op.IsDone);
        Assert.Contains(0.9f, progress);
        var destroyAt = Recorder.Calls.IndexOf("old:destroy");
        // IndexOf gives -1 for a missing entry. The first condition catches a missing destroy, and
        // a missing create makes the second condition false.
        Assert.True(destroyAt >= 0 && destroyAt < Recorder.Calls.IndexOf("new:create"));
        Assert.DoesNotContain("keep:destroy", Recorder.Calls);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("two", host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Held_activation_keeps_the_old_scene_at_ninety_percent()
    {
        host.Scenes.Register("two", _ => new GameObject("new"));
        var op = host.Scenes.LoadSceneAsync("two");
        // Set before any frame runs, so the load cannot activate first. It then waits at 0.9
        // however many frames pass, and one frame after release is enough to finish.
        op.AllowSceneActivation = false;
        for (var i = 0; i < 5; i++) host.RunFrame(1 / 60.0);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        host.RunFrame(1 / 60.0);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Deactivating_disables_children_and_destroy_reads_gone_at_once()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var rec = child.AddComponent<Recorder>();
        rec.Tag = "c";
        host.RunFrame(1 / 60.0);
        // Removes the startup calls, so the next assert sees only what SetActive causes.
        Recorder.Calls.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "c:disable" }, Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);
        // The default search skips inactive objects, so the same component is found only when they
        // are included.
        Assert.Null(GameObject.FindAnyObjectByType<Recorder>());
        Assert.Same(rec, GameObject.FindAnyObjectByType<Recorder>(includeInactive: true));

        GameObject.Destroy(parent);
        // No frame has run since Destroy, so the child is already marked as destroyed and its
        // destroy callback has already been made.
        Assert.True(child.IsDestroyed);
        Assert.False(rec.IsAlive());
        Assert.Contains("c:destroy", Recorder.Calls);
        // After a frame, even a search that includes inactive objects must no longer find the
        // component.
        host.RunFrame(1 / 60.0);
        Assert.Null(GameObject.FindAnyObjectByType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Update_order_attribute_runs_first()
    {
        // The default-order component is added first, so creation order alone would give the
        // opposite result.
        new GameObject("r").AddComponent<Recorder>().Tag = "r";
        new GameObject("e").AddComponent<EarlyRecorder>();
        host.RunFrame(1 / 60.0);
        var updates = Recorder.Calls.Where(c => c.EndsWith(":update")).ToList();
        Assert.Equal(new[] { "early:update", "r:update" }, updates);
    }

    [Fact]
    public void A_component_added_at_run_time_is_created_at_once_and_started_before_its_first_update()
    {
        // A frame has already run, so this is an addition to a running host, not part of a scene
        // build.
        host.RunFrame(1 / 60.0);
        new GameObject("x").AddComponent<Recorder>();
        // No tag is set here, so the entries carry the object's name.
        Assert.Equal(new[] { "x:create", "x:enable" }, Recorder.Calls);
        host.RunFrame(1 / 60.0);
        // Start waits for the next frame and is the third entry, ahead of any update.
        Assert.Equal("x:start", Recorder.Calls[2]);
    }

    [Fact]
    public void Clone_copies_fields_and_remaps_references_inside_the_hierarchy()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var a = root.AddComponent<Recorder>();
        var b = child.AddComponent<Recorder>();
        var outside = new GameObject("outside").AddComponent<Recorder>();
        a.Tag = "a";
        // One reference points inside the cloned hierarchy and one outside it. The copy of the
        // first must point to the cloned child, while the second must still point to the original
        // outside object.
        a.Peer = b;
        b.Peer = outside;

        var copy = GameObject.Instantiate(root);
        var ca = copy.GetComponent<Recorder>()!;
        var cb = copy.Transform.Find("child")!.GameObject.GetComponent<Recorder>()!;
        Assert.Equal("a", ca.Tag);
        Assert.Same(cb, ca.Peer);
        Assert.Same(outside, cb.Peer);
        // Guards against a clone that hands back the original component, which would also have the
        // tag "a".
        Assert.NotSame(a, ca);
    }

    [Fact]
    public void Focus_reaches_live_components()
    {
        new GameObject("f").AddComponent<Recorder>().Tag = "f";
        host.RunFrame(1 / 60.0);
        host.SetFocus(false);
        // The flag is logged as C# writes a bool, with a capital letter.
        Assert.Contains("f:focus False", Recorder.Calls);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        var sink = new Logging.MemoryLogSink();
        Logging.Log.AddSink(sink);
        try
        {
            // The throwing component is added first, so the recorder's update shows that the frame
            // went on after the exception.
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Recorder>().Tag = "g";
            host.RunFrame(1 / 60.0);
            Assert.Contains("g:update", Recorder.Calls);
            // The error must name the component type, so that the log shows which one failed.
            Assert.Contains(sink.Messages(Logging.LogLevel.Error), m => m.Contains("Thrower"));
        }
        finally { Logging.Log.RemoveSink(sink); }
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
