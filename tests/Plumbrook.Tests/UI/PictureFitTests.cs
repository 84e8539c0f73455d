using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class PictureFitTests
{
    // A 200 × 100 picture in rectangles of other shapes.
    [Theory]
    [InlineData(100, 100, false, 50, 0, 100, 100, 0, 0, 100, 100)] // cover a square: the picture's middle half
    [InlineData(100, 100, true, 0, 0, 200, 100, 0, 25, 100, 50)] // fit a square: bands above and below
    [InlineData(400, 100, false, 0, 25, 200, 50, 0, 0, 400, 100)] // cover a wide strip: its middle rows
    [InlineData(400, 100, true, 0, 0, 200, 100, 100, 0, 200, 100)] // fit a wide strip: bands at the sides
    [InlineData(300, 150, true, 0, 0, 200, 100, 0, 0, 300, 150)] // same shape: whole, in place
    public void An_image_covers_or_fits_its_rectangle_and_never_stretches_its_picture(float width, float height, bool fit,
        float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var picture = new Texture2D(200, 100);
        var image = Ui.Image(canvas, "Picture", 0, 0, width, height);
        image.sprite = Sprite.Create(picture, new Rect(0, 0, 200, 100), Vector2.Zero);
        image.preserveAspect = fit;
        var raw = Ui.Rect(canvas, "Raw", 0, 0, width, height).gameObject.AddComponent<RawImage>();
        raw.texture = picture;
        raw.fit = fit ? PictureFit.Fit : PictureFit.Cover;

        foreach (Graphic graphic in new Graphic[] { image, raw })
        {
            var painter = new RecordingPainter();
            graphic.Paint(painter, graphic.rectTransform.frame, new Rect(0, 0, 10000, 10000));
            Assert.Equal(new Rect(sx, sy, sw, sh), painter.sources.Single());
            Assert.Equal(new Rect(dx, dy, dw, dh), painter.calls.Single().rect);
        }
    }
}
