namespace Plumbrook.PartnerGames;

/// <summary>
/// A game's store art and video frames, each a moment of the game played by the scripted player, drawn by the
/// game itself, with its title on a plate in its own colours. Every picture shows the field whole at one scale.
/// </summary>
public static class GameArt
{
    public const float IconMoment = 4, BannerMoment = 6;
    // Icons show the middle of the field closer, so its pieces read at launcher size.
    const float IconZoom = 1.3f;
    public static readonly float[] ScreenshotMoments = [3, 7.5f, 12];

    /// <summary>The field filling a square icon, the title on a band along its foot.</summary>
    public static void Icon(IGamePainter p, GameLook look, float size)
    {
        var game = MiniGame.PlayedFor(look, IconMoment);
        float scale = size / MiniGame.FieldSize * IconZoom, shown = MiniGame.FieldSize / IconZoom;
        // The action a little above the middle, clear of the title band; the scenery fills what lies past the field.
        var view = new GameArea(game.focus.X - shown / 2, game.focus.Y - shown * 0.4f, shown, shown);
        p.SetTransform(scale, -view.X * scale, -view.Y * scale);
        game.Draw(p, view);
        p.SetTransform(1, 0, 0);
        float band = size * 0.25f;
        p.Rect(0, size - band, size, band, look.Ink);
        FittedText(p, look.Title, size / 2, size - band * 0.3f, band * 0.5f, size - size / 8, TextOn(look.Ink), bold: true);
    }

    /// <summary>The field on the left at the banner's full height; the title plate on the game's own ground beside it.</summary>
    public static void Banner(IGamePainter p, GameLook look, float width, float height)
    {
        var game = MiniGame.PlayedFor(look, BannerMoment);
        float scale = height / MiniGame.FieldSize;
        var view = new GameArea(0, 0, width / scale, MiniGame.FieldSize);
        p.SetTransform(scale, 0, 0);
        game.Draw(p, view);
        p.SetTransform(1, 0, 0);
        float side = width - height;
        TitlePlate(p, look, height + side / 2, height / 2, side - 32, height * 0.15f);
    }

    /// <summary>A phone-shaped picture: the title above, the field across the width, the score below.</summary>
    public static void Screenshot(IGamePainter p, GameLook look, int index, float width, float height)
    {
        var game = MiniGame.PlayedFor(look, ScreenshotMoments[index % ScreenshotMoments.Length]);
        DrawField(p, game, 0, 0, width, height);
        p.SetTransform(1, 0, 0);
        float unit = MathF.Min(width, height) / 12;
        TitlePlate(p, look, width / 2, unit * 1.3f, width - unit * 2, unit * 0.9f);
        ScoreChip(p, game, width / 2, height - unit * 1.4f, unit * 0.7f);
    }

    /// <summary>A frame of the promotional video: the game, its score and, at the start and end, its title.</summary>
    public static void VideoFrame(IGamePainter p, MiniGame game, float size, bool withTitle)
    {
        DrawField(p, game, 0, 0, size, size);
        p.SetTransform(1, 0, 0);
        ScoreChip(p, game, size - size * 0.13f, size * 0.08f, size * 0.045f);
        if (withTitle) TitlePlate(p, game.look, size / 2, size / 2, size * 0.8f, size * 0.09f);
    }

    /// <summary>The field fitted whole into a rectangle, the game's scenery filling the rest of it.</summary>
    public static void DrawField(IGamePainter p, MiniGame game, float x, float y, float width, float height)
    {
        var view = GameArea.Fit(width, height, out float scale, out float dx, out float dy);
        p.SetTransform(scale, x + dx, y + dy);
        game.Draw(p, view);
    }

    /// <summary>The title in the game's accent on a plate of its ink, with a rim of its hero colour.</summary>
    public static void TitlePlate(IGamePainter p, GameLook look, float cx, float cy, float maxWidth, float size)
    {
        float textWidth = MathF.Min(p.MeasureText(look.Title, size, bold: true), maxWidth - size * 1.2f);
        float w = textWidth + size * 1.2f, h = size * 1.7f;
        p.Rect(cx - w / 2, cy - h / 2 + size * 0.12f, w, h, Rgb.Black.Fade(0.3f), h / 3);
        p.Rect(cx - w / 2, cy - h / 2, w, h, look.Hero, h / 3);
        float rim = MathF.Max(2, size * 0.1f);
        p.Rect(cx - w / 2 + rim, cy - h / 2 + rim, w - 2 * rim, h - 2 * rim, look.Ink, h / 3 - rim);
        float baseline = cy + size * 0.36f;
        FittedText(p, look.Title, cx, baseline + size * 0.06f, size, textWidth, Rgb.Black.Fade(0.5f), bold: true);
        FittedText(p, look.Title, cx, baseline, size, textWidth, Readable(look.Accent, look.Ink), bold: true);
    }

    static void ScoreChip(IGamePainter p, MiniGame game, float cx, float cy, float size)
    {
        string text = "★ " + game.score;
        float w = p.MeasureText(text, size, true) + size * 1.2f, h = size * 1.6f;
        p.Rect(cx - w / 2, cy - h / 2, w, h, game.look.Ink.Fade(0.8f), h / 2);
        p.Text(text, cx, cy + size * 0.36f, size, Readable(game.look.Accent, game.look.Ink), TextAlign.Center, true);
    }

    /// <summary>One line, set smaller when it would be wider than <paramref name="maxWidth"/>.</summary>
    static void FittedText(IGamePainter p, string text, float x, float baseline, float size, float maxWidth, Rgb color, bool bold)
    {
        float w = p.MeasureText(text, size, bold);
        if (w > maxWidth) size *= maxWidth / w;
        p.Text(text, x, baseline, size, color, TextAlign.Center, bold);
    }

    /// <summary>The colour if it reads on the background, else white or black, whichever reads better.</summary>
    static Rgb Readable(Rgb color, Rgb background) =>
        Contrast(color, background) >= 4.5 ? color : TextOn(background);

    static Rgb TextOn(Rgb background) => Contrast(Rgb.White, background) >= Contrast(Rgb.Black, background) ? Rgb.White : Rgb.Black;

    /// <summary>The contrast ratio of two colours, from 1 to 21.</summary>
    public static double Contrast(Rgb a, Rgb b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Rgb c)
    {
        static double Linear(byte channel)
        {
            double v = channel / 255.0;
            return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }
}
