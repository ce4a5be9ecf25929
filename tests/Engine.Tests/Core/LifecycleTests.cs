/*
 * Pins down the order in which Scene.Step drives components: notifications, then create and enable
 * for newly active ones, then start, then update. Recorder components write "name:step" into a
 * shared list that the tests compare whole. Create and start happen once per component, enable and
 * disable follow each change of visibility. Showing takes effect at the next Step, hiding at once.
 * The remaining tests cover lookups by tag, type and hierarchy.
 */
using System.Numerics;
using Valtorin.Engine.App;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Tests.Core;

public class LifecycleTests
{
    private static (Scene Scene, List<string> Events) NewScene() => (new Scene(), new List<string>());

    [Fact]
    public void Starting_scene_runs_every_creation_step_before_any_first_frame_step()
    {
        (Scene scene, List<string> ev) = NewScene();
        scene.CreateObject("a").AddComponent<Recorder>().Events = ev;
        scene.CreateObject("b").AddComponent<Recorder>().Events = ev;

        scene.Step();

        // Steps go phase by phase across the scene, not object by object, so a start step can rely
        // on every object's creation step having run.
        Assert.Equal(new[] { "a:create", "a:enable", "b:create", "b:enable", "a:start", "b:start", "a:update", "b:update" }, ev);
    }

    [Fact]
    public void An_object_shown_later_gets_its_steps_in_the_next_frame_and_hide_runs_disable_at_once()
    {
        (Scene scene, List<string> ev) = NewScene();
        SceneObject late = scene.CreateObject("late");
        // Hidden before the component is added, so the first Step has nothing to create.
        late.SetActive(false);
        late.AddComponent<Recorder>().Events = ev;
        scene.Step();
        Assert.Empty(ev);

        late.SetActive(true);
        Assert.Empty(ev); // nothing until the next activation point
        scene.Step();
        Assert.Equal(new[] { "late:create", "late:enable", "late:start", "late:update" }, ev);

        ev.Clear();
        late.SetActive(false);
        Assert.Equal(new[] { "late:disable" }, ev);
        scene.Step();
        // Unchanged by the Step: a hidden object gets no update.
        Assert.Equal(new[] { "late:disable" }, ev);

        late.SetActive(true);
        scene.Step();
        Assert.Equal(new[] { "late:disable", "late:enable", "late:update" }, ev); // created and started only once
    }

    [Fact]
    public void Hiding_a_parent_disables_its_children_and_showing_it_enables_them()
    {
        (Scene scene, List<string> ev) = NewScene();
        SceneObject parent = scene.CreateObject("p");
        SceneObject child = scene.CreateObject("c", parent.Transform);
        child.AddComponent<Recorder>().Events = ev;
        scene.Step();
        ev.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays set while its parent is hidden, which is why showing the
        // parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "c:disable" }, ev);

        parent.SetActive(true);
        scene.Step();
        Assert.Equal(new[] { "c:disable", "c:enable", "c:update" }, ev);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture();
        (Scene scene, List<string> ev) = NewScene();
        scene.CreateObject("bad").AddComponent<Recorder>().Events = ev;
        // Objects are listed in creation order, so index 0 is "bad", which runs ahead of "good"
        // and would block it if its exception escaped.
        scene.Objects[0].GetComponent<Recorder>()!.ThrowOnUpdate = true;
        scene.CreateObject("good").AddComponent<Recorder>().Events = ev;

        scene.Step();
        scene.Step();

        Assert.Equal(2, ev.FindAll(e => e == "good:update").Count);
        // One error for each Step: a component that throws isn't switched off but is called again
        // next frame.
        Assert.Equal(2, log.Sink.Errors.Count);
        Assert.Contains("boom from bad", log.Sink.Errors[0]);
        Assert.Contains("OnUpdate of Recorder on 'bad'", log.Sink.Errors[0]);
    }

    [Fact]
    public void Destroy_runs_disable_then_destroy_and_the_object_stops_updating()
    {
        (Scene scene, List<string> ev) = NewScene();
        SceneObject o = scene.CreateObject("o");
        o.AddComponent<Recorder>().Events = ev;
        scene.Step();
        // Leaves only the events caused by Destroy; no update may follow, though Step is called
        // again.
        ev.Clear();

        scene.Destroy(o);
        scene.Step();

        Assert.Equal(new[] { "o:disable", "o:destroy" }, ev);
        Assert.True(o.IsDestroyed);
        Assert.Null(scene.FindByName("o"));
    }

    [Fact]
    public void Notifications_are_delivered_at_the_next_frame()
    {
        (Scene scene, List<string> ev) = NewScene();
        scene.CreateObject("o").AddComponent<Recorder>().Events = ev;
        scene.Step();
        ev.Clear();

        scene.PostNotification(new AppNotification(AppNotificationKind.Focus, false));
        scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
        Assert.Empty(ev);
        scene.Step();

        // Notifications arrive in the order posted and before the frame's update.
        Assert.Equal(new[] { "o:focus False", "o:background True", "o:update" }, ev);
    }

    [Fact]
    public void Finds_by_tag_and_first_active_component_skip_hidden_objects()
    {
        Scene scene = new();
        // Created first with the same tag and component, so a search that ignored visibility would
        // return this one.
        SceneObject hidden = scene.CreateObject("hidden");
        hidden.Tag = "Player";
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        SceneObject shown = scene.CreateObject("shown");
        shown.Tag = "Player";
        Recorder r = shown.AddComponent<Recorder>();

        Assert.Same(shown, scene.FindWithTag("Player"));
        Assert.Same(r, scene.FindFirst<Recorder>());
        Assert.Null(scene.FindWithTag("Nothing"));
    }

    [Fact]
    public void Components_are_found_on_children_and_parents()
    {
        Scene scene = new();
        SceneObject root = scene.CreateObject("root");
        SceneObject mid = scene.CreateObject("mid", root.Transform);
        SceneObject leaf = scene.CreateObject("leaf", mid.Transform);
        Recorder onLeaf = leaf.AddComponent<Recorder>();
        Recorder onRoot = root.AddComponent<Recorder>();

        // The search starts at the object itself, so root's own component wins although leaf's was
        // added earlier.
        Assert.Same(onRoot, root.GetComponentInChildren<Recorder>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Recorder>());
        // Going up from mid, which has no Recorder, passes over leaf and reaches root.
        Assert.Same(onRoot, mid.GetComponentInParent<Recorder>());
        mid.SetActive(false);
        // Hiding mid makes leaf inactive in the hierarchy as well, so nothing below it counts
        // unless inactive objects are asked for.
        Assert.Null(mid.GetComponentInChildren<Recorder>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    /// <summary>
    /// An empty interface, there to show that lookups match interfaces as well as classes.
    /// </summary>
    private interface IMarked { }

    [Fact]
    public void Per_frame_steps_keep_creation_order_whatever_order_objects_are_shown_and_enabled_in()
    {
        (Scene scene, List<string> ev) = NewScene();
        var r = new Recorder[4];
        for (int i = 0; i < r.Length; i++)
        {
            r[i] = scene.CreateObject(((char)('a' + i)).ToString()).AddComponent<Recorder>();
            r[i].Events = ev;
        }
        scene.Step();
        r[1].SceneObject.SetActive(false);
        r[3].SceneObject.SetActive(false);
        // Switches off the component while its object stays visible, the other way to leave and
        // rejoin the per-frame steps.
        r[2].Enabled = false;
        scene.Step();
        ev.Clear();

        // Brought back as d, c, b. If returning components were simply appended, updates would run
        // a, d, c, b; the expected order is by creation.
        r[3].SceneObject.SetActive(true);
        r[2].Enabled = true;
        r[1].SceneObject.SetActive(true);
        scene.Step();

        // Only updates are compared; the order of the enable events is left open.
        Assert.Equal(new[] { "a:update", "b:update", "c:update", "d:update" }, ev.Where(e => e.EndsWith(":update")));
    }

    [Fact]
    public void A_component_hidden_by_an_earlier_per_frame_step_skips_that_frame_and_returns_in_its_place()
    {
        (Scene scene, List<string> ev) = NewScene();
        // Created before its victim, so its update runs first and can hide the victim within the
        // same frame.
        HideInUpdate hider = scene.CreateObject("hider").AddComponent<HideInUpdate>();
        Recorder victim = scene.CreateObject("victim").AddComponent<Recorder>();
        victim.Events = ev;
        Recorder last = scene.CreateObject("last").AddComponent<Recorder>();
        last.Events = ev;
        scene.Step();
        ev.Clear();

        hider.Target = victim.SceneObject;
        scene.Step();
        // The victim is disabled in the middle of the update pass and gets no update, while the
        // one after it isn't skipped.
        Assert.Equal(new[] { "victim:disable", "last:update" }, ev);

        ev.Clear();
        // Without this the hider would hide the victim again before its update.
        hider.Target = null;
        victim.SceneObject.SetActive(true);
        scene.Step();
        Assert.Equal(new[] { "victim:enable", "victim:update", "last:update" }, ev);
    }

    private sealed class HideInUpdate : Component
    {
        public SceneObject? Target { get; set; }

        /// <summary>
        /// Does nothing while Target is null, and hiding an already hidden object again is harmless
        /// to the test's event list.
        /// </summary>
        protected internal override void OnUpdate() => Target?.SetActive(false);
    }

    /// <summary>
    /// Plain, Marked and IMarked give one component three types to be found by: its own, its base
    /// and its interface.
    /// </summary>
    private class Plain : Component { }

    private class Marked : Plain, IMarked { }

    [Fact]
    public void Components_are_found_as_their_type_a_base_or_an_interface_and_copies_alike()
    {
        Scene scene = new();
        SceneObject o = scene.CreateObject("o");
        Recorder first = o.AddComponent<Recorder>();
        Marked marked = o.AddComponent<Marked>();

        Assert.Same(marked, o.GetComponent<Marked>());
        Assert.Same(marked, o.GetComponent<Plain>());
        Assert.Same(marked, o.GetComponent<IMarked>());
        // Both components match this type, so the result depends on the order they were added.
        Assert.Same(first, o.GetComponent<Component>()); // the first in order
        Assert.Same(first, o.GetComponent<object>());
        Assert.Null(o.GetComponent<IDisposable>());
        var all = new List<Component>();
        o.GetComponents(all);
        Assert.Equal(new Component[] { first, marked }, all);

        SceneObject copy = scene.Instantiate(o, Vector3.Zero, Quaternion.Identity);
        // The copy must answer interface lookups with its own component, not the source's.
        Assert.NotSame(marked, copy.GetComponent<IMarked>());
        Assert.IsType<Marked>(copy.GetComponent<IMarked>());

        // Destroys the component alone; its object lives on and must stop finding it by interface
        // after the Step.
        scene.Destroy(marked);
        scene.Step();
        Assert.Null(o.GetComponent<IMarked>());
    }
}
