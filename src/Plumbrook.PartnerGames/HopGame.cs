/*
 * Steps a river-hopping game whose hero stands, hops or falls, told apart by two timers that hold
 * -1 when idle. Tick drifts the platforms first and then runs the one state method that applies,
 * so a landing is judged against positions of the same step. The endless rows live in a ring of
 * eight slots reached through Of, and a landing refills the slot just left. Autoplay chooses its
 * input by running the same Drift on a copy, and the drawing methods read the state without
 * changing it.
 */
namespace Plumbrook.PartnerGames;

/// <summary>
/// Hop up the river from platform to platform; each platform drifts from bank to bank. A hop lands when the next
/// platform is under the hero at the end of it; otherwise the hero falls in and comes back on the platform it
/// left. Left and right step along the platform it stands on.
/// </summary>
public sealed class HopGame : MiniGame
{
    public const float RowGap = 140, BaseY = 470, HopSeconds = 0.4f, FallSeconds = 0.7f, Bank = 30, StepAlong = 40;
    const int Rows = 8;
    const float PlatformHeight = 44;

    public struct Platform
    {
        public float x, width, speed;
    }

    /// <summary>
    /// Holds rows row to row + 7, each at its number modulo 8: after the landing on row 1, slot 0
    /// is refilled as row 8. Asking for a row behind the hero therefore returns a newer platform.
    /// </summary>
    readonly Platform[] platforms = new Platform[Rows];
    int row;
    float offset, hopX, hopT = -1, fallT = -1, scroll, standing;

    public HopGame(GameLook look, uint seed) : base(look, seed)
    {
        // Speed is left at 0, so the start platform does not drift.
        platforms[0] = new Platform { x = FieldSize / 2, width = 220 };
        for (int r = 1; r < Rows; r++) Generate(r);
    }

    /// <summary>The row the hero stands on (or hops from); the start bank is row 0.</summary>
    public int heroRow => row;

    public bool hopping => hopT >= 0;

    public bool falling => fallT >= 0;

    /// <summary>
    /// While standing, offset is measured from the platform's centre, so the hero is carried along;
    /// in the air the x frozen at take-off counts.
    /// </summary>
    public float heroX => hopping || falling ? hopX : Of(row).x + offset;

    public ref Platform Of(int r) => ref platforms[r % Rows];

    void Generate(int r)
    {
        // A random 60 to 110 plus 3 per row up to row 30, so row 10 gets 90 to 140 and rows from
        // 30 on get 150 to 200.
        float speed = random.Range(60f, 110f) + Math.Min(r, 30) * 3;
        ref var p = ref Of(r);
        p.width = random.Range(120f, 160f);
        p.x = random.Range(Bank + p.width / 2, FieldSize - Bank - p.width / 2);
        p.speed = random.Value() < 0.5f ? -speed : speed;
    }

    protected override void Tick(in GameInput input)
    {
        for (int i = 0; i < Rows; i++) Drift(ref platforms[i]);
        scroll = MathF.Max(0, scroll - RowGap * StepSeconds / 0.25f);
        if (hopping) Hop();
        else if (falling) Fall();
        else Stand(input);
    }

    /// <summary>Moves a platform one step, turning it back at the banks.</summary>
    static void Drift(ref Platform p)
    {
        p.x += p.speed * StepSeconds;
        float half = p.width / 2;
        // The sign is set outright instead of flipped, so a platform already heading inward is not
        // turned back into the bank.
        if (p.x - half < Bank) { p.x = Bank + half; p.speed = MathF.Abs(p.speed); }
        else if (p.x + half > FieldSize - Bank) { p.x = FieldSize - Bank - half; p.speed = -MathF.Abs(p.speed); }
    }

    void Stand(in GameInput input)
    {
        standing += StepSeconds;
        float reach = Of(row).width / 2 - 14;
        if (input.left) offset = MathF.Max(-reach, offset - StepAlong);
        if (input.right) offset = MathF.Min(reach, offset + StepAlong);
        if (input.up || input.action || input.pointer)
        {
            // heroX must be read before hopT is set, because from then on it returns hopX itself.
            hopX = heroX;
            hopT = 0;
        }
    }

    void Hop()
    {
        hopT += StepSeconds;
        if (hopT < HopSeconds) return;
        hopT = -1;
        ref var next = ref Of(row + 1);
        if (MathF.Abs(hopX - next.x) <= next.width / 2)
        {
            row++;
            // Turns the landing point into a distance from the new platform's centre, so the hero
            // stays where it came down.
            offset = hopX - next.x;
            score++;
            // Raising row shifts the picture down by 140 at once; a scroll of 140 cancels that,
            // and Tick runs it off in 0.25 seconds.
            scroll = RowGap;
            standing = 0;
            Generate(row + Rows - 1);
        }
        else
        {
            fallT = 0;
            misses++;
        }
    }

    void Fall()
    {
        fallT += StepSeconds;
        if (fallT < FallSeconds) return;
        fallT = -1;
        // A miss does not raise row, so the hero returns to the middle of the platform it left,
        // wherever that has drifted.
        offset = 0;
        standing = 0;
    }

    public override System.Numerics.Vector2 focus => new(heroX, BaseY - RowGap / 2);

    public override GameInput Autoplay()
    {
        if (hopping || falling || standing < 0.3f) return default;
        var next = Of(row + 1);
        // next is a struct copy, so this looks one hop ahead without moving the real platform.
        for (float t = 0; t < HopSeconds; t += StepSeconds) Drift(ref next);
        return MathF.Abs(heroX - next.x) < next.width / 2 - 18 ? GameInput.Action : default;
    }

    float RowY(int r) => BaseY - (r - row) * RowGap - scroll;

    public override void Draw(IGamePainter p, GameArea view)
    {
        p.Gradient(view.X, view.Y, view.Width, view.Height, look.SkyTop, look.SkyBottom);
        DrawScenery(p, view);
        // The bank the hero started from, scrolling away below.
        float bank = RowY(0) + PlatformHeight;
        if (bank < view.Bottom) p.Rect(view.X, bank, view.Width, view.Bottom - bank, look.Ground.Mix(Rgb.Black, 0.3f));
        for (int r = Math.Max(row, 1); r < row + Rows; r++)
        {
            float y = RowY(r);
            // Rows are drawn upwards, so once one is above the view the rest are too.
            if (y < view.Y - PlatformHeight) break;
            DrawPlatform(p, Of(r), y);
        }
        if (row == 0) DrawPlatform(p, Of(0), RowY(0));
        DrawHero(p);
    }

    void DrawScenery(IGamePainter p, GameArea view)
    {
        var glint = look.SkyBottom.Mix(Rgb.White, 0.25f);
        // Ripples between the rows drift with the current.
        for (int r = row - 1; r < row + Rows; r++)
        {
            float y = RowY(r) + RowGap / 2 + 10;
            float shift = (time * 30 + r * 97) % 160;
            for (float x = view.X - 160 + shift; x < view.Right; x += 160) p.Line(x, y, x + 60, y, 4, glint.Fade(0.5f));
        }
        if (look.Skin == Skin.Lantern)
            for (int i = 0; i < 40; i++)
            {
                var s = Shapes.Scatter(i, view);
                p.Circle(s.X, s.Y, 1.5f + i % 3, Rgb.White.Fade(0.25f + 0.5f * MathF.Abs(MathF.Sin(time * 1.3f + i))));
            }
    }

    void DrawPlatform(IGamePainter p, in Platform platform, float y)
    {
        float left = platform.x - platform.width / 2;
        p.Rect(left, y + 8, platform.width, PlatformHeight, look.Ground.Mix(Rgb.Black, 0.35f), PlatformHeight / 2);
        p.Rect(left, y, platform.width, PlatformHeight, look.Ground, PlatformHeight / 2);
        p.Rect(left + 16, y + 8, platform.width - 32, 8, look.Ground.Mix(Rgb.White, 0.3f), 4);
    }

    void DrawHero(IGamePainter p)
    {
        float y = RowY(row) - 12, size = 1;
        if (hopping)
        {
            float t = hopT / HopSeconds;
            // Halfway through, the hero is 70 + 70 = 140 up; at the end the arc is 0 and the 140
            // left is the next row's height.
            y -= RowGap * t + 70 * MathF.Sin(MathF.PI * t);
        }
        else if (falling)
        {
            float t = fallT / FallSeconds;
            y -= RowGap;
            size = 1 - 0.8f * t;
            p.Circle(hopX, y + 20, 20 + 50 * t, Rgb.White.Fade(0.6f * (1 - t)));
        }
        float x = heroX;
        p.Circle(x, y - 18 * size, 56 * size, look.Accent.Fade(0.25f));
        p.Rect(x - 22 * size, y - 52 * size, 44 * size, 54 * size, look.Hero, 16 * size);
        p.Rect(x - 14 * size, y - 60 * size, 28 * size, 10 * size, look.Ink, 4 * size);
        p.Rect(x - 14 * size, y, 28 * size, 8 * size, look.Ink, 4 * size);
        p.Circle(x, y - 26 * size, 9 * size, look.Accent.Mix(Rgb.White, 0.5f));
    }
}
