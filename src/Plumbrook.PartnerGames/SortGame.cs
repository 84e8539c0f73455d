/*
 * Runs one item at a time through three phases: falling, flying to a chosen bin, and a pause
 * before the next. Tick picks the phase from pause and bin, Chosen turns input into a bin number,
 * and Finish and Next close one item and start another. Draw reads the same fields and changes
 * none of them. A bin's number is also the kind it accepts and the index of its colour in
 * look.Kinds.
 */
namespace Plumbrook.PartnerGames;

/// <summary>
/// Items of three kinds fall one at a time; send each to the bin of its kind: left, down (or the action key) for the
/// middle, right, or a tap on a bin. Sent to its own bin it scores; to another, or left to fall past the line above
/// the bins, it is a miss.
/// </summary>
public sealed class SortGame : MiniGame
{
    /// <summary>
    /// Distances are in field units. At 60 steps a second the flight lasts about 18 steps and the
    /// pause about 21.
    /// </summary>
    public const float BinTop = 470, BinWidth = 170, LostY = 440, FlySeconds = 0.3f, PauseSeconds = 0.35f;

    /// <summary>
    /// While bin is -1 the item falls; from 0 to 2 it is on its way to that bin or has just been
    /// judged there.
    /// </summary>
    int itemKind, bin = -1;
    /// <summary>
    /// fromY is the height at which the flight began, flyT the seconds flown, and judged the
    /// seconds left of the result ring.
    /// </summary>
    float itemY, flyT, pause, fromY, judged;
    bool lastRight;

    /// <summary>
    /// The base constructor has to run first, since Next draws from the random source it creates.
    /// </summary>
    public SortGame(GameLook look, uint seed) : base(look, seed) => Next();

    public int kind => itemKind;

    public float y => itemY;

    /// <summary>The bin the item was sent to, or -1 while it falls.</summary>
    public int sentTo => bin;

    /// <summary>
    /// Bins are spaced 190 apart around the middle, so their centres are at 110, 300 and 490.
    /// </summary>
    public static float BinX(int b) => FieldSize / 2 + (b - 1) * (BinWidth + 20);

    /// <summary>
    /// Units per second: 100 at the start, 4 more per point, and level at 220 from a score of 30.
    /// Misses do not slow it.
    /// </summary>
    public float speed => MathF.Min(220, 100 + score * 4);

    /// <summary>
    /// Puts a chosen item in play at once, without drawing from random, so the later sequence is
    /// not shifted. k must be 0 to 2, as it indexes look.Kinds.
    /// </summary>
    public void Replace(int k, float atY)
    {
        itemKind = k;
        itemY = atY;
        bin = -1;
        pause = 0;
    }

    void Next()
    {
        itemKind = random.Range(0, 3);
        itemY = -30;
        bin = -1;
    }

    protected override void Tick(in GameInput input)
    {
        // Runs before the early returns below, so the ring goes on fading through the pause.
        judged = MathF.Max(0, judged - StepSeconds);
        if (pause > 0)
        {
            pause -= StepSeconds;
            if (pause <= 0) Next();
            return;
        }
        if (bin >= 0)
        {
            flyT += StepSeconds;
            if (flyT < FlySeconds) return;
            // Judged on landing, not at the press, so score and speed change only when the flight
            // ends.
            if (bin == itemKind) { score++; lastRight = true; }
            else { misses++; lastRight = false; }
            Finish();
            return;
        }
        int chosen = Chosen(input);
        if (chosen >= 0)
        {
            bin = chosen;
            flyT = 0;
            fromY = itemY;
            return;
        }
        // Reached only without a choice, so a press in the last step before the line still sends
        // the item.
        itemY += speed * StepSeconds;
        if (itemY < LostY) return;
        misses++;
        lastRight = false;
        Finish();
    }

    /// <summary>
    /// Leaves bin as it is, because Draw places the result ring by it during the pause; Next clears
    /// it.
    /// </summary>
    void Finish()
    {
        judged = 0.5f;
        pause = PauseSeconds;
    }

    /// <summary>
    /// Returns the bin, or -1 for no choice. Keys win over the pointer, and left wins over right
    /// when both are held.
    /// </summary>
    static int Chosen(in GameInput input)
    {
        if (input.left) return 0;
        if (input.right) return 2;
        if (input.down || input.action) return 1;
        if (!input.pointer) return -1;
        // Only x counts, whatever the height of the tap: below 205 is left, above 395 is right,
        // and the rest is the middle.
        return input.at.X < BinX(0) + BinWidth / 2 + 10 ? 0 : input.at.X > BinX(2) - BinWidth / 2 - 10 ? 2 : 1;
    }

    public override System.Numerics.Vector2 focus => new(FieldSize / 2, BinTop - 85);

    public override GameInput Autoplay()
    {
        // Waits until the item has fallen to 150, and presses nothing while it flies or during the
        // pause.
        if (pause > 0 || bin >= 0 || itemY < 150) return default;
        return itemKind switch { 0 => GameInput.Left, 2 => GameInput.Right, _ => GameInput.Down };
    }

    public override void Draw(IGamePainter p, GameArea view)
    {
        p.Gradient(view.X, view.Y, view.Width, view.Height, look.SkyTop, look.SkyBottom);
        DrawBackdrop(p, view);
        p.Rect(view.X, BinTop + 90, view.Width, view.Bottom - BinTop - 90, look.Ground);
        for (int b = 0; b < 3; b++) DrawBin(p, b);
        if (pause <= 0) DrawItem(p);
        // The ring grows from radius 63 to 108 while judged runs from 0.5 to 0. A lost item has no
        // bin, so its ring is drawn at the middle one.
        if (judged > 0) p.Circle(BinX(bin < 0 ? 1 : bin), BinTop + 40, 90 * (1.2f - judged), (lastRight ? look.Accent : Rgb.Hex(0xD9483B)).Fade(judged));
        p.Line(view.X, LostY + 28, view.Right, LostY + 28, 3, look.Ink.Fade(0.25f));
    }

    void DrawBackdrop(IGamePainter p, GameArea view)
    {
        switch (look.Skin)
        {
            case Skin.Stars:
                for (int i = 0; i < 60; i++)
                {
                    var s = Shapes.Scatter(i, view, time * 8);
                    p.Circle(s.X, s.Y, 1 + i % 3, Rgb.White.Fade(0.3f + 0.4f * MathF.Abs(MathF.Sin(time + i))));
                }
                p.Circle(view.X + view.Width * 0.85f, view.Y + 70, 36, Rgb.Hex(0xF4EBC6));
                break;
            case Skin.Shells:
                for (int i = 0; i < 14; i++)
                {
                    var s = Shapes.Scatter(i, view, -time * 20);
                    p.Circle(s.X, s.Y, 6 + i % 4 * 3, Rgb.White.Fade(0.25f));
                }
                break;
            default:
                // Harbour water with waves, and a crane's arm over it.
                for (float y = view.Y + 40; y < BinTop; y += 60)
                    for (float x = view.X + (y * 3 + time * 25) % 90 - 90; x < view.Right; x += 90)
                        p.Line(x, y, x + 40, y, 4, Rgb.White.Fade(0.25f));
                // The post runs from the top of the view, however tall, down to 40, where it ends
                // inside the arm at 30 to 44.
                p.Rect(FieldSize / 2 - 8, view.Y, 16, 40 - view.Y, look.Ink);
                p.Rect(view.X, 30, view.Width, 14, look.Ink);
                break;
        }
    }

    void DrawBin(IGamePainter p, int b)
    {
        float x = BinX(b) - BinWidth / 2;
        var color = look.Kinds[b];
        switch (look.Skin)
        {
            case Skin.Crates:
                // A barge with a stripe of its cargo's colour.
                p.Rect(x - 6, BinTop + 40, BinWidth + 12, 60, look.Ink.Mix(Rgb.White, 0.15f), 12);
                p.Rect(x, BinTop + 50, BinWidth, 14, color);
                break;
            default:
                p.Rect(x, BinTop, BinWidth, 100, color.Mix(Rgb.Black, 0.3f), 22);
                p.Rect(x + 8, BinTop + 8, BinWidth - 16, 84, color.Mix(look.SkyBottom, 0.35f), 16);
                // A paler sample of the item marks which kind belongs here.
                DrawFigure(p, BinX(b), BinTop + 50, 22, b, 0.7f);
                break;
        }
    }

    void DrawItem(IGamePainter p)
    {
        float x = FieldSize / 2, yNow = itemY;
        if (bin >= 0)
        {
            float t = MathF.Min(1, flyT / FlySeconds);
            x += (BinX(bin) - x) * t;
            // A straight path to 500 with a hop on top, highest halfway: from 200, the item is at
            // 350 - 60 = 290 when t is 0.5.
            yNow = fromY + (BinTop + 30 - fromY) * t - 60 * MathF.Sin(MathF.PI * t);
        }
        DrawFigure(p, x, yNow, 34, itemKind, 1);
    }

    void DrawFigure(IGamePainter p, float x, float y, float r, int k, float alpha)
    {
        var color = look.Kinds[k].Fade(alpha);
        switch (look.Skin)
        {
            case Skin.Stars:
                p.Circle(x, y, r * 1.5f, look.Kinds[k].Fade(0.2f * alpha));
                Shapes.Star(p, x, y, r, color, time * 0.5f);
                break;
            case Skin.Shells:
                p.Circle(x, y, r, color);
                // Five ribs fan out from one point near the bottom of the shell.
                for (int i = -2; i <= 2; i++) p.Line(x, y + r * 0.8f, x + i * r * 0.35f, y - r * 0.8f, 3, look.Ink.Fade(0.35f * alpha));
                p.Rect(x - r * 0.4f, y + r * 0.6f, r * 0.8f, r * 0.5f, color.Mix(Rgb.Black, 0.2f), 4);
                break;
            default:
                p.Rect(x - r, y - r, 2 * r, 2 * r, color.Mix(Rgb.Black, 0.25f), 6);
                p.Rect(x - r + 6, y - r + 6, 2 * r - 12, 2 * r - 12, color, 4);
                p.Line(x - r + 6, y - r + 6, x + r - 6, y + r - 6, 4, color.Mix(Rgb.Black, 0.25f));
                break;
        }
    }
}
