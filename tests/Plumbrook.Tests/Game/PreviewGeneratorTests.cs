/*
 * Takes pictures of a small box in a headless engine and checks the copy and the camera that the
 * preview makes for them. Inside a frame both objects last until the frame ends, so most tests go
 * through PreviewInFrame, which calls the preview from an update callback and inspects them there.
 * Outside a frame they are gone as soon as the call returns. Each test builds its own source with
 * Bench and gets its own host, which Dispose shuts down.
 */
using Plumbrook.Tests.Engine;

namespace Plumbrook.Tests.Game;

/// <summary>How the preview places its copy and fits its camera; the picture itself is checked in a window test.</summary>
public class PreviewGeneratorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before the driver object is
    /// created in it.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly Callback inFrame = new GameObject("test driver").AddComponent<Callback>();

    public PreviewGeneratorTests() => Debug.writeToConsole = false;

    public void Dispose() => host.Dispose();

    /// <summary>A 2 × 0.4 × 0.6 box standing on the floor, away from the origin and with a behaviour of its own.</summary>
    static GameObject Bench(bool on = true)
    {
        var root = new GameObject("Bench");
        // Off the origin on purpose: the copy is expected at zero and the source must stay here,
        // so a mix-up of the two shows.
        root.transform.position = new Vector3(4, 0, -3);
        var seat = new GameObject("Seat");
        seat.transform.SetParent(root.transform, false);
        // Half the height of 0.4, so the box spans 0 to 0.4 and stands on the floor.
        seat.transform.localPosition = new Vector3(0, 0.2f, 0);
        seat.transform.localScale = new Vector3(2, 0.4f, 0.6f);
        seat.AddComponent<MeshFilter>().mesh = Mesh.Box;
        seat.AddComponent<MeshRenderer>().sharedMaterial = Material.Unlit(Color.red);
        seat.AddComponent<Recorder>();
        // Switched off last, so the seat's Recorder is added while its object is still active,
        // whichever state is asked for.
        root.SetActive(on);
        return root;
    }

    /// <summary>Runs the preview inside a frame and inspects what it left behind before the frame ends.</summary>
    void PreviewInFrame(GameObject source, RenderConfig config, Action<Texture2D, Camera, GameObject> inspect)
    {
        bool ran = false;
        Exception? failure = null;
        inFrame.onUpdate = () =>
        {
            // Clears itself first, so the preview runs in one frame only, even if it throws.
            inFrame.onUpdate = null;
            try { Inspect(); }
            catch (Exception e) { failure = e; } // the engine would only log it
        };
        void Inspect()
        {
            var picture = PreviewGenerator.Preview(source, config);
            var camera = EngineObject.FindObjectsOfType<Camera>().Single(c => c.name == "Preview Camera");
            // Both objects are already switched off here, and this search still finds them. Single
            // also fails if the preview made a second one.
            var copy = EngineObject.FindObjectsOfType<Transform>().Single(t => t.name == "Bench(Clone)").gameObject;
            inspect(picture, camera, copy);
            ran = true;
        }
        host.Step();
        // Rethrows on the test's own stack with the first stack trace kept, so a failed assertion
        // in the callback fails the test.
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        // Catches the case where the callback did not run at all, which would otherwise pass
        // without checking anything.
        Assert.True(ran);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void The_copy_fills_one_minus_the_padding_along_its_tighter_direction_and_is_centred(float padding)
    {
        PreviewInFrame(Bench(), new RenderConfig { padding = padding }, (_, camera, copy) =>
        {
            Assert.Equal(Vector3.Zero, copy.transform.position);
            var box = copy.GetComponentInChildren<Renderer>(includeInactive: true)!.bounds;
            Span<Vector3> corners = stackalloc Vector3[8];
            box.GetCorners(corners);
            // Each minimum starts at the far edge of the viewport and each maximum at the near
            // one, so corners inside the view replace them.
            float minX = 1, maxX = 0, minY = 1, maxY = 0;
            foreach (var corner in corners)
            {
                var p = camera.WorldToViewportPoint(corner);
                (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
            }
            // The larger extent sets the zoom: with a padding of 0.1 it must be 0.9 of the view,
            // and the smaller one must stay below 0.85.
            Assert.Equal(1 - padding, MathF.Max(maxX - minX, maxY - minY), 3);
            Assert.True(MathF.Min(maxX - minX, maxY - minY) < 1 - padding - 0.05f, "the other direction has room to spare");
            Assert.Equal(0.5f, (minX + maxX) / 2, 3);
            Assert.Equal(0.5f, (minY + maxY) / 2, 3);
        });
    }

    [Fact]
    public void The_camera_looks_from_above_at_an_angle_sees_only_the_layer_and_clears_only_depth()
    {
        // Held outside the callback so that their destruction can be checked once the frame is
        // over.
        Camera? camera = null;
        GameObject? copy = null;
        PreviewInFrame(Bench(), new RenderConfig { layer = "Preview", size = new Vector2Int(128, 64) }, (picture, shown, left) =>
        {
            (camera, copy) = (shown, left);

            int preview = LayerMask.NameToLayer("Preview");
            // The mask has the layer's bit alone, so every part of the copy must be on that layer
            // to be drawn.
            Assert.Equal(1 << preview, shown.cullingMask);
            Assert.All(left.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(preview, t.gameObject.layer));
            Assert.True(shown.orthographic);
            Assert.Equal(CameraClearFlags.Depth, shown.clearFlags);
            Assert.Equal((128, 64, 32), (shown.targetTexture!.width, shown.targetTexture.height, shown.targetTexture.depth));
            Assert.Equal((128, 64), (picture.width, picture.height));
            var look = Vector3.Normalize(shown.transform.forward);
            Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1, -1, -1)), look) < 1e-5f, $"looks along {look}");
            Assert.False(shown.gameObject.activeSelf, "switched off at once");
            Assert.False(left.activeSelf);
        });

        Assert.True(camera!.destroyed && copy!.destroyed, "both go at the end of the frame");
    }

    [Fact]
    public void The_copy_keeps_only_renderers_mesh_filters_and_transforms_and_its_behaviours_never_wake()
    {
        var source = Bench();
        // The source's own seat woke when it was built. Taking the record now drops that entry, so
        // a later Seat.Awake could come only from the copy, whose child keeps the name.
        Recorder.Take();
        GameObject? changed = null;

        PreviewInFrame(source, new RenderConfig { modifyObject = c => changed = c }, (_, _, copy) =>
        {
            var copySeat = copy.transform.GetChild(0).gameObject;
            Assert.Null(copySeat.GetComponent<Recorder>());
            Assert.NotNull(copySeat.GetComponent<MeshRenderer>());
            Assert.NotNull(copySeat.GetComponent<MeshFilter>());
            Assert.Same(copy, changed);
        });
        Assert.DoesNotContain("Seat.Awake", Recorder.Take());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_source_keeps_its_on_or_off_state(bool on)
    {
        // An inactive source must still give a picture, without being left switched on or moved to
        // the origin with its copy.
        var source = Bench(on);
        PreviewInFrame(source, new RenderConfig(), (_, _, _) => { });
        Assert.Equal(on, source.activeSelf);
        Assert.Equal(new Vector3(4, 0, -3), source.transform.position);
    }

    [Fact]
    public void A_perspective_setting_fails_and_leaves_the_copy_and_the_camera_behind()
    {
        var source = Bench();
        var error = Assert.Throws<NotImplementedException>(() => PreviewGenerator.Preview(source, new RenderConfig { orthographic = false }));

        Assert.Equal("Perspective preview not implemented yet.", error.Message);
        // Inactive objects are left out of this search, so both are not only present but still
        // switched on.
        Assert.Contains(EngineObject.FindObjectsOfType<Camera>(includeInactive: false), c => c.name == "Preview Camera");
        Assert.Contains(EngineObject.FindObjectsOfType<Transform>(includeInactive: false), t => t.name == "Bench(Clone)");
    }

    [Fact]
    public void Outside_a_frame_the_copy_and_camera_go_at_once()
    {
        // No step is taken between the call and the checks, so the removal cannot have waited for
        // the end of a frame.
        PreviewGenerator.Preview(Bench());
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Camera>(), c => c.name == "Preview Camera");
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Transform>(), t => t.name == "Bench(Clone)");
    }
}
