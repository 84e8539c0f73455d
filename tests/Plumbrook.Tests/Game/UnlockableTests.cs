/*
 * Checks a single Unlockable: its stored flag, the signals sent by its first unlock, and the
 * picture it takes from the scene or generates from its furniture. The flag is a PlayerPrefs key
 * ending in the id, and its mere presence means unlocked. The constructor subscribes to the static
 * unlock event and to the log, and the tests compare the collected entries with what should have
 * been raised or logged. The host runs without a GPU, so an attempt to render leaves an error line
 * that tests can look for.
 */
using Plumbrook.Tests.Engine;

namespace Plumbrook.Tests.Game;

public class UnlockableTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<Unlockable> raised = new();
    readonly Action<Unlockable> onRaised;
    readonly List<(Debug.Level level, string text)> lines = new();
    /// <summary>
    /// Kept in a field because Dispose must pass the same delegate to remove it; a second lambda
    /// with the same body would not match.
    /// </summary>
    readonly Action<Debug.Level, string> onLine;

    public UnlockableTests()
    {
        Debug.writeToConsole = false;
        onRaised = raised.Add;
        PB_Events.OnUnlockableUnlocked += onRaised;
        onLine = (level, text) => lines.Add((level, text));
        Debug.lineLogged += onLine;
    }

    public void Dispose()
    {
        // Both events are static and would go on filling this instance's lists during later tests.
        PB_Events.OnUnlockableUnlocked -= onRaised;
        Debug.lineLogged -= onLine;
        host.Dispose();
    }

    /// <summary>
    /// Gives the piece a mesh and a material so that there is something to render, and lets the
    /// caller choose whether it starts active.
    /// </summary>
    static GameObject Furniture(bool on)
    {
        var piece = new GameObject("Sofa");
        piece.AddComponent<MeshFilter>().mesh = Mesh.Box;
        piece.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.red);
        piece.SetActive(on);
        return piece;
    }

    [Fact]
    public void The_first_unlock_sets_the_flag_tells_listeners_and_the_game_and_shows_the_furniture()
    {
        var sofa = new Unlockable { id = 3, furniture = Furniture(on: false) };
        int listened = 0;
        sofa.onUnlocked.AddListener(() => listened++);

        Assert.False(sofa.isUnlocked);
        sofa.Unlock();

        Assert.True(sofa.isUnlocked);
        // The default of -1 separates a missing key from a stored value.
        Assert.Equal(1, PlayerPrefs.GetInt("pb_progression_unlocked_3", -1));
        Assert.Equal(1, listened);
        Assert.Equal([sofa], raised);
        Assert.True(sofa.furniture!.activeSelf);
        PlayerPrefs.Flush();
        // Reads the file itself, because GetInt alone would not show that the key had reached the
        // disk.
        Assert.True(File.ReadAllText(Path.Combine(host.dataDir, PlayerPrefs.FileName)).Contains("pb_progression_unlocked_3"),
            "the flag is saved at once");
    }

    [Fact]
    public void Unlocking_again_rewrites_the_flag_raises_nothing_and_leaves_the_furniture_alone()
    {
        var sofa = new Unlockable { id = 3, furniture = Furniture(on: false) };
        int listened = 0;
        sofa.onUnlocked.AddListener(() => listened++);
        // The key exists, so the piece already counts as unlocked although the value is 0. Unlock
        // therefore changes the value to 1 but skips the listeners, the event and the furniture.
        PlayerPrefs.SetInt("pb_progression_unlocked_3", 0);

        sofa.Unlock();

        Assert.Equal(1, PlayerPrefs.GetInt("pb_progression_unlocked_3", -1));
        Assert.Equal(0, listened);
        Assert.Empty(raised);
        Assert.False(sofa.furniture!.activeSelf);
    }

    [Fact]
    public void Unlockables_sharing_an_id_share_one_flag()
    {
        var first = new Unlockable { id = 7 };
        var twin = new Unlockable { id = 7 };
        // The key for 7 is the beginning of the key for 70, so this piece would come out unlocked
        // if keys were matched by prefix.
        var other = new Unlockable { id = 70 };

        first.Unlock();
        twin.Unlock();

        Assert.True(twin.isUnlocked);
        Assert.False(other.isUnlocked);
        // The second Unlock finds the flag set by the first and raises nothing, even though it was
        // called on another object.
        Assert.Equal([first], raised);
    }

    [Theory]
    [InlineData("int 0")]
    [InlineData("int -5")]
    [InlineData("empty text")]
    [InlineData("float 0")]
    public void Any_value_under_the_key_counts_as_unlocked(string stored)
    {
        const string key = "pb_progression_unlocked_12";
        // Attributes take only constants, so each case is named by a text and turned here into a
        // value of the right type. A name without a case would store nothing and fail the
        // assertion below.
        switch (stored)
        {
            case "int 0": PlayerPrefs.SetInt(key, 0); break;
            case "int -5": PlayerPrefs.SetInt(key, -5); break;
            case "empty text": PlayerPrefs.SetString(key, ""); break;
            case "float 0": PlayerPrefs.SetFloat(key, 0f); break;
        }
        Assert.True(new Unlockable { id = 12 }.isUnlocked);
        Assert.False(new Unlockable { id = 1 }.isUnlocked);
    }

    [Fact]
    public void A_picture_set_in_the_scene_is_used_as_it_is_and_nothing_is_rendered()
    {
        var picture = PreviewGenerator.TexToSprite(new Texture2D(8, 8));
        // Furniture is supplied as well, so a picture could be generated; the one already set must
        // take precedence.
        var sofa = new Unlockable { id = 1, _sprite = picture, furniture = Furniture(on: true) };

        Assert.Same(picture, sofa.sprite);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Camera>(), c => c.name == "Preview Camera");
        // Rendering without a GPU logs an error, so an empty log also shows that no attempt was
        // made.
        Assert.Empty(lines);
    }

    [Fact]
    public void Without_picture_or_furniture_there_is_no_picture()
    {
        Assert.Null(new Unlockable { id = 1 }.sprite);
    }

    [Fact]
    public void A_missing_picture_is_generated_once_from_the_furniture_and_kept()
    {
        var sofa = new Unlockable { id = 1, name = "Sofa", furniture = Furniture(on: false) };

        // The first read of sprite generates the picture and stores it. Comparing it with a second
        // read shows that later reads do not render again.
        var picture = sofa.sprite!;

        Assert.Same(picture, sofa.sprite);
        Assert.Equal((256, 256), (picture.texture.width, picture.texture.height));
        Assert.Equal(new Rect(0, 0, 256, 256), picture.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), picture.pivot);
        Assert.Equal(100f, picture.pixelsPerUnit);
        // Headless there is no GPU: the picture keeps its size and one line says why it is empty.
        var error = Assert.Single(lines);
        Assert.Equal(Debug.Level.Error, error.level);
        Assert.Contains("no GPU", error.text);
        // The furniture was inactive before the picture was made and must not be left switched on
        // in the room.
        Assert.False(sofa.furniture!.activeSelf, "the furniture's own state is kept");
    }

    [Fact]
    public void The_picture_is_shaded_with_the_standard_shader_on_the_copy_only()
    {
        var furniture = Furniture(on: true);
        // An unlit material differs from the expected Standard shader, so the test can tell a
        // changed shader from one that was simply kept.
        var shared = Material.Unlit(Color.red);
        furniture.GetComponent<MeshRenderer>()!.sharedMaterial = shared;
        Shader? shownWith = null;
        var inFrame = new GameObject("driver").AddComponent<Callback>();
        // The picture is made inside an update so that the temporary copy can still be found in
        // the same frame. The callback removes itself first and so runs once.
        inFrame.onUpdate = () =>
        {
            inFrame.onUpdate = null;
            _ = new Unlockable { id = 2, name = "Lamp", furniture = furniture }.sprite;
            // The engine names a copy after its source object, here "Sofa" from the helper, not
            // after the Unlockable's name "Lamp". Single also fails if more than one copy was
            // made.
            var copy = EngineObject.FindObjectsOfType<MeshRenderer>().Single(r => r.name == "Sofa(Clone)");
            shownWith = copy.sharedMaterial!.shader;
        };
        host.Step();

        Assert.Equal("Standard", shownWith?.name);
        Assert.Same(shared, furniture.GetComponent<MeshRenderer>()!.sharedMaterial);
        // The renderer still holding the same material is not enough, since the shader could have
        // been changed inside that shared material.
        Assert.Equal("Unlit/Color", shared.shader.name);
    }
}
