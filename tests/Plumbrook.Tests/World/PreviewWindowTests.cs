/*
 * Draws with a real GPU context and judges the result by its pixels: preview pictures from
 * PreviewGenerator, an Unlockable's sprite, and a camera's view of two boxes. The window comes
 * from the class fixture and is shared, while the host, and with it the scene, is new for each
 * test. A test calls OpenWindow before it draws, builds its scene with Cube and Sun where they
 * fit, and measures the picture with Drawn or by single pixels.
 */
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.World;

/// <summary>Pictures the GPU really draws: previews of furniture, face shading and depth.</summary>
public sealed class PreviewWindowTests(GpuWindow window) : IClassFixture<GpuWindow>, IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// The window is left alone here: it belongs to the fixture, which xUnit disposes after the
    /// last test of the class.
    /// </summary>
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first call opens the window and later ones return at once, so the order in which the
    /// tests run does not matter.
    /// </summary>
    void OpenWindow() => window.Open();

    /// <summary>
    /// Mesh.Box has sides of length 1 around its centre, so the scale is the size in world units.
    /// </summary>
    static GameObject Cube(string name, Vector3 at, Color color, float size = 1)
    {
        var cube = new GameObject(name);
        cube.transform.position = at;
        cube.transform.localScale = new Vector3(size, size, size);
        cube.AddComponent<MeshFilter>().mesh = Mesh.Box;
        cube.AddComponent<MeshRenderer>().sharedMaterial = Material.Unlit(color);
        return cube;
    }

    static void Sun()
    {
        var sun = new GameObject("Sun");
        // The vector points towards the light, so the direction it shines in is the negative. Its
        // parts, 0.8 up, 0.45 along X and 0.25 along Z, light the top most, then the +X side, then
        // the +Z side.
        sun.transform.rotation = Orientation.LookRotation(-new Vector3(0.45f, 0.8f, 0.25f));
        sun.AddComponent<Light>().intensity = 0.5f;
        RenderSettings.ambientLight = new Color(0.4f, 0.4f, 0.4f);
    }

    /// <summary>The box around the pixels that are not transparent, in pixels from the top left.</summary>
    static (int minX, int minY, int maxX, int maxY, int count) Drawn(Texture2D picture)
    {
        // A blank picture leaves these values as they are, so the box has a meaning only when
        // count is above zero.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, count = 0;
        for (int y = 0; y < picture.height; y++)
            for (int x = 0; x < picture.width; x++)
            {
                // Soft edge pixels less than half opaque do not count as drawn.
                if (picture.GetPixel(x, y).a < 0.5f) continue;
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                count++;
            }
        return (minX, minY, maxX, maxY, count);
    }

    [WindowTheory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void A_box_is_drawn_centred_filling_the_picture_but_for_the_padding_along_its_tighter_direction(float padding)
    {
        OpenWindow();
        // Away from the origin, so the picture is centred only if the preview aims at the piece.
        var bench = Cube("Bench", new Vector3(3, 0.2f, -2), Color.white);
        bench.transform.localScale = new Vector3(2, 0.4f, 0.6f);

        var picture = PreviewGenerator.Preview(bench, new RenderConfig { padding = padding, layer = "Preview" });

        var (minX, minY, maxX, maxY, _) = Drawn(picture);
        int width = maxX - minX + 1, height = maxY - minY + 1;
        // Padding is the share left free in total: 0.1 leaves 256 * 0.9 = 230.4 pixels, so 227.4
        // to 231.4 pass; 0 allows 253 to 257.
        Assert.InRange(Math.Max(width, height), 256 * (1 - padding) - 3, 256 * (1 - padding) + 1);
        // The shorter direction must stay clearly shorter, which shows the box was not stretched
        // to fill the square.
        Assert.True(Math.Min(width, height) < 0.85f * Math.Max(width, height), $"{width} × {height}");
        // The middle of pixels 0 to 255 is 127.5, and the range allows a little rounding around
        // it.
        Assert.InRange((minX + maxX) / 2f, 126, 130);
        Assert.InRange((minY + maxY) / 2f, 126, 130);
    }

    [WindowFact]
    public void A_piece_waiting_to_pop_in_gives_the_picture_of_its_own_size()
    {
        OpenWindow();
        var shelf = Cube("Shelf", new Vector3(1, 0.5f, 1), Color.white, 0.8f);
        var atRest = Drawn(PreviewGenerator.Preview(shelf, new RenderConfig { padding = 0.1f, layer = "Preview" }));

        PopIn.Play(shelf);
        var popping = Drawn(PreviewGenerator.Preview(shelf, new RenderConfig { padding = 0.1f, layer = "Preview" }));

        // The piece still has scale zero after its preview, so taking the picture has not
        // disturbed the waiting animation.
        Assert.Equal(Vector3.Zero, shelf.transform.localScale);
        // Two blank pictures would be equal as well, so the first must show something.
        Assert.True(atRest.count > 1000, $"only {atRest.count} pixels drawn at rest");
        Assert.Equal(atRest, popping);
    }

    [WindowFact]
    public void A_piece_of_furniture_gives_a_picture_that_is_not_blank_and_is_centred()
    {
        OpenWindow();
        // Without light and shade the colour count below would say little about the shape.
        Sun();
        var sofa = new Unlockable { id = 1, name = "Sofa", furniture = FurnitureSoft.Sofa(null!) };

        var picture = sofa.sprite!.texture;

        var (minX, minY, maxX, maxY, count) = Drawn(picture);
        // A fifth of the picture is 13107 pixels.
        Assert.True(count > 256 * 256 / 5, $"only {count} pixels drawn");
        Assert.InRange((minX + maxX) / 2f, 120, 136);
        Assert.InRange((minY + maxY) / 2f, 120, 136);
        var colours = new HashSet<Color32>();
        // Every third pixel in both directions is enough to count colours and reads about a ninth
        // of the box.
        for (int y = minY; y <= maxY; y += 3)
            for (int x = minX; x <= maxX; x += 3)
                colours.Add(picture.GetPixel(x, y));
        Assert.True(colours.Count > 8, "a shaded picture, not a flat silhouette");
        // Taking the picture must leave the piece active.
        Assert.True(sofa.furniture!.activeSelf);
    }

    [WindowFact]
    public void A_lit_box_shows_three_tones_and_the_nearer_box_hides_the_farther_whatever_the_drawing_order()
    {
        OpenWindow();
        Sun();
        // The nearer box comes first in the scene, so it is drawn first: only depth keeps the far one behind it.
        var near = Cube("Near", new Vector3(0.6f, 0, 0.6f), Color.white);
        // Only the near box is lit. The far one keeps its unlit red, so its colour can be compared
        // exactly at the end.
        near.GetComponent<MeshRenderer>()!.sharedMaterial = Material.Lit(Color.white);
        Cube("Far", new Vector3(-1, 0, -1), Color.red);

        var view = new GameObject("Camera").AddComponent<Camera>();
        view.orthographic = true;
        view.orthographicSize = 2;
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = Color.black;
        view.targetTexture = new RenderTexture(128, 128, 32);
        // From this corner the top, the +X side and the +Z side are in view.
        view.transform.position = new Vector3(10, 10, 10);
        view.transform.LookAt(Vector3.Zero);
        view.Render();
        RenderTexture.active = view.targetTexture;
        var picture = new Texture2D(128, 128);
        picture.ReadPixels(new Rect(0, 0, 128, 128), 0, 0);

        Color32 Pixel(Vector3 world)
        {
            var p = view.WorldToScreenPoint(world);
            // Screen points count y from the bottom and the picture's rows from the top, so y 0 is
            // row 127.
            return picture.GetPixel((int)p.X, 127 - (int)p.Y);
        }
        // The three points are face centres: the near box is centred on (0.6, 0, 0.6) with sides
        // of 1, so its faces lie half a unit further out.
        var top = Pixel(new Vector3(0.6f, 0.5f, 0.6f));
        var sideX = Pixel(new Vector3(1.1f, 0, 0.6f));
        var sideZ = Pixel(new Vector3(0.6f, 0, 1.1f));
        Assert.True(top.r > sideX.r + 15 && sideX.r > sideZ.r + 15, $"top {top}, +X side {sideX}, +Z side {sideZ}");
        Assert.True(top.r == top.g && top.g == top.b, "a white box under white light stays grey");
        // Where the boxes overlap on the screen, the nearer grey one shows.
        var overlap = Pixel(new Vector3(0.3f, 0.5f, 0.3f));
        // Followed away from the camera, the line through this point meets the far box at (-0.5,
        // -0.3, -0.5), so both boxes compete for the pixel. Red would have r far above g, while
        // grey has them equal.
        Assert.True(overlap.r == overlap.g, $"the far box shows through: {overlap}");
        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(new Vector3(-1, 0.5f, -1)));
    }
}
