/*
 * Covers the copying of object trees: Instantiate, the two steps of InstantiateUnplaced and
 * PlaceInstance, and templates kept by Resources. MakeTemplate builds the tree that most tests
 * copy, with an Entry component whose fields refer inside the tree, outside it and to itself. The
 * tests tell copy from template by reference identity and by awakeCount, which is copied like any
 * other field and then raised by the copy's own Awake.
 */
using Plumbrook.Platform;

namespace Plumbrook.Tests.Engine;

public class InstantiateTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Its fields stand for the ways a copy is made: plain values are copied, references into the
    /// tree are redirected, those outside it are kept, lists are duplicated and delegates bound to
    /// the copy.
    /// </summary>
    public class Entry : Behaviour
    {
        public string title = "";
        public int clicks;
        public Entry? sibling;
        public GameObject? icon;
        public GameObject? outside;
        public List<string> tags = new();
        public List<Transform> parts = new();
        public Action? onPressed;
        public int awakeCount;

        public void Press() => clicks++;

        protected internal override void Awake() => awakeCount++;
    }

    /// <summary>
    /// The root is active when Entry is added, so Entry normally wakes right here and the returned
    /// template has an awakeCount of 1. Built through Resources it stays at 0.
    /// </summary>
    static GameObject MakeTemplate(GameObject outside)
    {
        var root = new GameObject("entry") { tag = "Row", layer = 5 };
        var entry = root.AddComponent<Entry>();
        var icon = new GameObject("icon");
        icon.transform.SetParent(root.transform);
        icon.transform.localPosition = new(1, 2, 3);
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        hidden.transform.SetParent(root.transform);
        entry.title = "first";
        entry.icon = icon;
        entry.outside = outside;
        entry.tags.Add("a");
        entry.parts.Add(icon.transform);
        // The delegate's target is this very component. In a copy it has to be the copied one, or
        // a press there would count on the template.
        entry.onPressed = entry.Press;
        return root;
    }

    [Fact]
    public void A_copy_is_an_independent_tree_whose_inner_references_point_at_the_copy()
    {
        var outside = new GameObject("outside");
        var template = MakeTemplate(outside);
        var parent = new GameObject("list").transform;

        var copy = EngineObject.Instantiate(template, parent);
        var original = template.GetComponent<Entry>()!;
        var entry = copy.GetComponent<Entry>()!;

        Assert.Equal("entry(Clone)", copy.name);
        Assert.Same(parent, copy.transform.parent);
        Assert.Equal(("Row", 5), (copy.tag, copy.layer));
        Assert.Equal(["icon", "hidden"], Enumerable.Range(0, copy.transform.childCount).Select(i => copy.transform.GetChild(i).name));
        Assert.False(copy.transform.GetChild(1).gameObject.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.GetChild(0).localPosition);

        Assert.Equal("first", entry.title);
        Assert.Same(copy.transform.GetChild(0).gameObject, entry.icon);
        Assert.Same(outside, entry.outside);
        Assert.Same(copy.transform.GetChild(0), entry.parts[0]);

        // From here on only the copy is changed and the template read, to show that nothing is
        // shared between them.
        entry.tags.Add("b");
        entry.onPressed!();
        Assert.Equal(["a"], original.tags);
        Assert.Equal((1, 0), (entry.clicks, original.clicks));

        copy.transform.GetChild(0).localPosition = Vector3.Zero;
        Assert.Equal(new Vector3(1, 2, 3), template.transform.GetChild(0).localPosition);
    }

    [Fact]
    public void A_copy_wakes_on_its_own_and_a_component_copy_returns_the_copied_component()
    {
        var template = MakeTemplate(new GameObject("outside"));
        var original = template.GetComponent<Entry>()!;
        Assert.Equal(1, original.awakeCount);

        // Given a component, Instantiate copies the whole object it sits on and returns the
        // matching component of the copy.
        var copied = EngineObject.Instantiate(original);
        Assert.NotSame(original, copied);
        Assert.Equal(original.awakeCount + 1, copied.awakeCount); // the copied count, plus its own Awake
        Assert.True(copied.isActiveAndEnabled);
        // Without a parent, the copy becomes the last root of the active scene.
        Assert.Same(copied.gameObject, SceneManager.activeScene.rootObjects[^1]);
    }

    [Fact]
    public void A_copy_made_ahead_sleeps_outside_every_scene_until_placed_then_starts_as_a_fresh_copy()
    {
        var outside = new GameObject("outside");
        var template = MakeTemplate(outside);
        var parent = new GameObject("list").transform;

        var copy = EngineObject.InstantiateUnplaced(template);
        var entry = copy.GetComponent<Entry>()!;
        Assert.Equal(1, entry.awakeCount); // the template's count, copied; no Awake of its own yet
        Assert.False(entry.isActiveAndEnabled);
        Assert.DoesNotContain(entry, EngineObject.FindObjectsOfType<Entry>());

        EngineObject.PlaceInstance(copy, parent);
        // The 1 copied from the template plus the copy's own Awake, which runs only on placement.
        Assert.Equal(2, entry.awakeCount);
        Assert.True(entry.isActiveAndEnabled);
        Assert.Same(parent, copy.transform.parent);
        Assert.Equal("entry(Clone)", copy.name);
        Assert.Same(copy.transform.GetChild(0).gameObject, entry.icon);
        Assert.Same(outside, entry.outside);
        entry.onPressed!();
        Assert.Equal((1, 0), (entry.clicks, template.GetComponent<Entry>()!.clicks));

        // A copy can be placed once, and only if it was made unplaced: the second call and the
        // ordinary template both throw.
        Assert.Throws<InvalidOperationException>(() => EngineObject.PlaceInstance(copy, parent));
        Assert.Throws<InvalidOperationException>(() => EngineObject.PlaceInstance(template));
    }

    [Fact]
    public void Lists_and_arrays_of_plain_values_are_the_copys_own()
    {
        var holder = new GameObject("holder").AddComponent<Values>();
        holder.numbers.Add(1);
        holder.names = new[] { "a" };

        var copy = EngineObject.Instantiate(holder);
        copy.numbers.Add(2);
        // Writes into the array instead of assigning a new one, since only that would show in the
        // holder if the array were shared.
        copy.names[0] = "b";

        Assert.Equal(new[] { 1 }, holder.numbers);
        Assert.Equal(new[] { "a" }, holder.names);
        Assert.Equal(new[] { 1, 2 }, copy.numbers);
    }

    public class Values : Behaviour
    {
        public List<int> numbers = new();
        public string[] names = Array.Empty<string>();
    }

    [Fact]
    public void Templates_registered_as_resources_stay_asleep_and_their_copies_wake()
    {
        Resources.Register("Row", () => MakeTemplate(new GameObject("outside")));
        // The second Load returns the same object, so the builder's result is kept. Entry has not
        // woken although MakeTemplate adds it to an active object: the tree is asleep while it is
        // being built.
        var template = Resources.Load("Row")!;
        Assert.Same(template, Resources.Load("Row"));
        Assert.Equal(0, template.GetComponent<Entry>()!.awakeCount);
        Assert.DoesNotContain(template, SceneManager.activeScene.rootObjects);
        // A name that was never registered gives null, not an exception.
        Assert.Null(Resources.Load("Missing"));

        var copy = EngineObject.Instantiate(template);
        // The copied count is 0 here, so the copy's own Awake brings it to 1.
        Assert.Equal(1, copy.GetComponent<Entry>()!.awakeCount);
        Assert.Equal(0, template.GetComponent<Entry>()!.awakeCount);
    }
}
