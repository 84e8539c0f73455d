/*
 * Pins down the order in which behaviours get their calls as objects are made, switched, destroyed
 * and carried between scenes. Recorder components write each call as "name.Call" into one static
 * log, and Take returns the entries and empties it, so tests call Take to drop the setup's entries
 * before the part they check. Frames run only when the host steps: whatever is logged between
 * steps came at once from the call that caused it, while Start, Update and Focus wait for a step.
 */
using Plumbrook.Platform;

namespace Plumbrook.Tests.Engine;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// Starts without focus, so no Focus entry gets into a log until a test calls SetFocus.
    /// </summary>
    readonly HeadlessHost host = new(focused: false);

    /// <summary>
    /// The log is static and outlives a test, so entries of an earlier one have to go first.
    /// </summary>
    public LifecycleTests() => Recorder.log.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Activity and parent are set before the component is added. On an active object under active
    /// parents AddComponent therefore logs Awake and OnEnable at once; otherwise nothing is logged
    /// until activation.
    /// </summary>
    static Recorder Make(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        if (parent != null) go.transform.SetParent(parent);
        return go.AddComponent<Recorder>();
    }

    /// <summary>
    /// The name selects a case in the switch below, and the array is the log expected from it. A
    /// bar marks the start of a frame: entries before it came at once, entries after it from the
    /// step.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        // A new active object wakes at once, starts before its first update.
        { "new active object", ["a.Awake", "a.OnEnable", "|", "a.Start", "a.Update", "|", "a.Update"] },
        // Activating a parent wakes the child that was never active, depth-first.
        { "activate through parent", ["|", "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable", "|", "p.Start", "c.Start", "p.Update", "c.Update"] },
        // Deactivating a parent disables the child; reactivating enables without a second Awake or Start.
        { "disable cascade", ["p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable", "|", "p.Update", "c.Update"] },
        // A child that is itself inactive stays asleep when the parent activates.
        { "inactive child stays asleep", ["|", "p.Awake", "p.OnEnable", "|", "p.Start", "p.Update"] },
        // A disabled behaviour still wakes, but is neither enabled nor updated until enabled.
        { "disabled behaviour", ["a.Awake", "|", "|", "a.OnEnable", "|", "a.Start", "a.Update"] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Calls_arrive_in_engine_order(string scenario, string[] expected)
    {
        var log = new List<string>();
        // Writes what has gathered since the last Take, then a bar, then what one step adds. In
        // "activate through parent" the first frame leaves just a bar; the second gives the four
        // wake-up calls, a bar, and the Starts and Updates.
        void Frame() { log.AddRange(Recorder.Take()); log.Add("|"); host.Step(); log.AddRange(Recorder.Take()); }

        switch (scenario)
        {
            case "new active object":
                Make("a");
                Frame(); log.Add("|"); host.Step(); log.AddRange(Recorder.Take());
                break;
            case "activate through parent":
            {
                var p = Make("p", active: false);
                Make("c", p.transform);
                Frame();
                p.gameObject.SetActive(true);
                Frame();
                break;
            }
            case "disable cascade":
            {
                var p = Make("p");
                Make("c", p.transform);
                // This step gets both Start calls done and Take discards them, so a second Start
                // after reactivation would stand out in the log.
                host.Step();
                Recorder.Take();
                p.gameObject.SetActive(false);
                p.gameObject.SetActive(true);
                Frame();
                break;
            }
            case "inactive child stays asleep":
            {
                var p = Make("p", active: false);
                Make("c", p.transform, active: false);
                Frame();
                p.gameObject.SetActive(true);
                Frame();
                break;
            }
            case "disabled behaviour":
            {
                var go = new GameObject("a");
                // The object is inactive while the component is added and disabled; on an active
                // one AddComponent would already have logged OnEnable.
                go.SetActive(false);
                var a = go.AddComponent<Recorder>();
                a.enabled = false;
                go.SetActive(true);
                Frame();
                Frame();
                a.enabled = true;
                Frame();
                break;
            }
        }
        Assert.Equal(expected, Trim(log));
    }

    /// <summary>
    /// Removes the bars that frames without entries leave at the end, changing the given list
    /// itself. Bars at the front or in the middle stay, since they show that nothing happened in a
    /// frame.
    /// </summary>
    static List<string> Trim(List<string> log)
    {
        while (log.Count > 0 && log[^1] == "|") log.RemoveAt(log.Count - 1);
        return log;
    }

    [Fact]
    public void Disabling_after_earlier_ones_left_the_update_list_stops_exactly_that_behaviour()
    {
        var all = Enumerable.Range(0, 6).Select(i => Make("r" + i)).ToArray();
        host.Step();
        // With r1 and r0 gone the list is r2, r3, r4, r5, so r4 no longer has its first position
        // and a stale index would stop another one. Then r4 leaves and r1 joins again at the end:
        // r2, r3, r5, r1, seen twice for the two frames.
        all[1].enabled = false;
        all[0].enabled = false;
        host.Step();
        all[4].enabled = false;
        all[1].enabled = true;
        Recorder.Take();
        host.StepFrames(2);

        var updated = Recorder.Take().Where(e => e.EndsWith(".Update")).ToList();
        Assert.Equal(["r2.Update", "r3.Update", "r5.Update", "r1.Update", "r2.Update", "r3.Update", "r5.Update", "r1.Update"],
            updated);
    }

    [Fact]
    public void Object_destroyed_in_its_own_Awake_gets_no_further_calls()
    {
        var first = Make("first");
        var go = new GameObject("second");
        // Must be inactive here: on an active object AddComponent would run Awake before onAwake
        // is set.
        go.SetActive(false);
        var second = go.AddComponent<Recorder>();
        second.onAwake = self => EngineObject.Destroy(self.gameObject);
        go.SetActive(true);
        host.StepFrames(3);

        // Nothing but Awake may be logged, which rules out OnEnable, OnDisable and OnDestroy as
        // well as Start and Update.
        Assert.DoesNotContain(Recorder.log, e => e.StartsWith("second.") && e != "second.Awake");
        Assert.Contains("second.Awake", Recorder.log);
        Assert.True(go.destroyed);
        Assert.False(first.destroyed);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_disables_and_destroys_the_tree()
    {
        var p = Make("p");
        var c = Make("c", p.transform);
        host.Step();
        Recorder.Take();

        // A Callback issues the Destroy from within a frame, so that there is a rest of the frame
        // for p to live through.
        var killer = new GameObject("killer").AddComponent<Callback>();
        killer.onUpdate = () =>
        {
            EngineObject.Destroy(p.gameObject);
            Assert.False(p.destroyed); // still there for the rest of this frame
        };
        host.Step();

        Assert.True(p.gameObject.destroyed);
        Assert.True(c.destroyed);
        Assert.DoesNotContain(SceneManager.activeScene.rootObjects, r => r.name == "p");
        var log = Recorder.Take();
        // OnDisable reaches the whole tree before the first OnDestroy, parent before child in both
        // rounds. Update entries are left out because p and c may still update in the frame that
        // ends with their destruction.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], log.Where(e => !e.EndsWith("Update")));
        host.Step();
        Assert.Empty(Recorder.Take());
    }

    public class Spawner : Behaviour
    {
        /// <summary>
        /// Runs in the middle of a step, so the new object appears while the frame is already under
        /// way.
        /// </summary>
        protected internal override void Start() => new GameObject("spawned").AddComponent<Recorder>();
    }

    [Fact]
    public void A_behaviour_made_in_another_ones_Start_starts_and_updates_from_the_next_frame()
    {
        new GameObject("spawner").AddComponent<Spawner>();
        host.Step();
        // Waking does not wait for a frame, so both calls fall within the spawning step. Start and
        // Update are held back, although this frame's updates come after its Starts.
        Assert.Equal(["spawned.Awake", "spawned.OnEnable"], Recorder.Take());
        host.Step();
        Assert.Equal(["spawned.Start", "spawned.Update"], Recorder.Take());
    }

    [Fact]
    public void Focus_reaches_every_enabled_behaviour_after_Start()
    {
        var a = Make("a");
        var b = Make("b");
        // b was enabled when made, so it logs Awake, OnEnable and now OnDisable, but neither Start
        // nor Focus.
        b.enabled = false;
        // Logs nothing by itself: the change is delivered in the next step, after Start and before
        // Update.
        host.SetFocus(true);
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "b.OnDisable", "a.Start", "a.Focus(True)", "a.Update"],
            Recorder.Take());
        Assert.True(Application.isFocused);
        host.SetFocus(false);
        host.Step();
        Assert.Equal(["a.Focus(False)", "a.Update"], Recorder.Take());
    }

    [Fact]
    public void Scene_search_goes_scene_by_scene_roots_in_order_depth_first_with_inactive_objects()
    {
        // Builds r1 over an inactive r1c over r1cc. r2 is made before s2 but found last, because
        // kept objects are searched after the other scenes.
        var r1 = Make("r1");
        var r1c = Make("r1c", r1.transform, active: false);
        var r1cc = Make("r1cc", r1c.transform);
        var r2 = Make("r2");
        EngineObject.DontDestroyOnLoad(r2.gameObject);
        SceneManager.CreateScene("Second");
        var s2 = Make("s2");

        var names = EngineObject.FindObjectsOfType<Recorder>().Select(r => r.name);
        Assert.Equal(["r1", "r1c", "r1cc", "s2", "r2"], names);
        // r1cc is active itself but lies under the inactive r1c, so it is left out as well.
        var activeOnly = EngineObject.FindObjectsOfType<Recorder>(includeInactive: false).Select(r => r.name);
        Assert.Equal(["r1", "s2", "r2"], activeOnly);
    }

    [Fact]
    public void Objects_kept_across_scene_changes_survive_a_load_and_others_are_destroyed()
    {
        SceneManager.RegisterScene("Next", () => new GameObject("fresh"));
        var kept = Make("kept");
        var dropped = Make("dropped");
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        host.Step();
        Recorder.Take();

        // The load is complete when the call returns: dropped is destroyed without a step, whereas
        // Destroy waits for the end of the frame.
        SceneManager.LoadScene("Next");
        Assert.Equal("Next", SceneManager.activeScene.name);
        Assert.True(dropped.destroyed);
        Assert.False(kept.destroyed);
        Assert.Contains("dropped.OnDestroy", Recorder.Take());
        Assert.NotNull(GameObject.Find("fresh"));
    }

    [Fact]
    public void A_scene_built_unloaded_sleeps_through_frames_until_loaded_in_place_of_the_loaded_ones()
    {
        // Only the two objects without a parent count as roots below; the child comes along under
        // the first.
        SceneManager.RegisterScene("Next", () =>
        {
            var root = Make("built root");
            Make("built child", root.transform);
            Make("built second");
        });
        var current = Make("current");
        host.Step();
        Recorder.Take();

        var scene = SceneManager.BuildUnloaded("Next");
        // Made right after the build to show that new objects go to the active scene again, not
        // into the one just built. It then falls with that scene when the built one is loaded.
        var after = Make("after");
        Assert.Equal(["built root", "built second"], scene.rootObjects.Select(r => r.name));
        Assert.Equal(SceneManager.activeScene, after.gameObject.scene);
        Assert.DoesNotContain(scene, SceneManager.loadedScenes);
        Assert.Null(GameObject.Find("built root"));
        Assert.Equal(["after.Awake", "after.OnEnable"], Recorder.Take());
        host.Step();
        Assert.DoesNotContain(Recorder.Take(), line => line.StartsWith("built"));

        SceneManager.LoadBuilt(scene);
        Assert.Equal(scene, SceneManager.activeScene);
        Assert.True(current.destroyed);
        Assert.True(after.destroyed);
        // The old roots go one after the other, each disabled and then destroyed, and only then
        // does the first built object wake. Start and Update follow in the next step, as for any
        // new object.
        Assert.Equal(["current.OnDisable", "current.OnDestroy", "after.OnDisable", "after.OnDestroy",
            "built root.Awake", "built root.OnEnable", "built child.Awake", "built child.OnEnable",
            "built second.Awake", "built second.OnEnable"], Recorder.Take());
        host.Step();
        Assert.Equal(["built root.Start", "built child.Start", "built second.Start",
            "built root.Update", "built child.Update", "built second.Update"], Recorder.Take());
        // A built scene can be loaded only once.
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadBuilt(scene));
    }

    [Fact]
    public void Sibling_order_and_tags()
    {
        var p = new GameObject("p").transform;
        var a = new GameObject("a") { tag = "Enemy" };
        var b = new GameObject("b") { tag = "Enemy" };
        var c = new GameObject("c");
        foreach (var go in new[] { a, b, c }) go.transform.SetParent(p);

        // From a, b, c this gives b, c, a. Moving c to index 0 then gives c, b, a, so the search
        // by tag finds b before a although a was made first.
        a.transform.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));
        c.transform.SetSiblingIndex(0);
        Assert.Equal(0, c.transform.GetSiblingIndex());
        Assert.Equal(["b", "a"], GameObject.FindGameObjectsWithTag("Enemy").Select(g => g.name));
        b.SetActive(false);
        // b comes first in order but is inactive now, so the search passes over it.
        Assert.Equal(a, GameObject.FindWithTag("Enemy"));
    }

    [Fact]
    public void Component_queries_respect_inactive_children()
    {
        var p = Make("p");
        var c = Make("c", p.transform, active: false);
        Assert.Same(p, p.GetComponentInChildren<Recorder>());
        // Searching downwards skips the inactive c unless asked to include it, while the search
        // upwards from plain, below, finds c without being asked.
        Assert.Equal([p], p.GetComponentsInChildren<Recorder>());
        Assert.Equal([p, c], p.GetComponentsInChildren<Recorder>(includeInactive: true));
        var plain = new GameObject("plain");
        plain.transform.SetParent(c.transform);
        Assert.Same(c, plain.GetComponentInParent<Recorder>());
    }
}
