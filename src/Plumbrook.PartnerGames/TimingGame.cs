/*
 * Turns a hand round a dial and judges each press by the angle between the hand and a marked arc.
 * Tick runs the timers down, lets Press judge the input, then moves the hand; Press changes the
 * score or misses, the speed and the arc. Angles are radians clockwise from the top, which the
 * drawing methods turn into points with sine for x and negative cosine for y. Two looks share
 * these rules: the Cogs skin draws a tower, others an island.
 */
namespace Plumbrook.PartnerGames;

/// <summary>
/// A hand sweeps round a dial; press (any key or a tap) while it is inside the marked arc. A press on time scores,
/// moves the arc elsewhere and speeds the hand up; a press off time is a miss and the hand slows to its first speed.
/// </summary>
public sealed class TimingGame : MiniGame
{
    public const float CentreX = FieldSize / 2, CentreY = 300, Radius = 200, FirstSpeed = 2.2f, MaxSpeed = 6f;
    /// <summary>
    /// Seconds after a press in which input is ignored, about 9 steps, so that one tap is not
    /// judged several times.
    /// </summary>
    public const float Cooldown = 0.15f;

    /// <summary>
    /// wait, good and bad are countdowns in seconds; turn is used only to draw the cogs.
    /// </summary>
    float hand, arc = 2.5f, speedNow = FirstSpeed, wait, good, bad, turn;

    public TimingGame(GameLook look, uint seed) : base(look, seed) { }

    /// <summary>The hand's angle in radians, clockwise from the top, in [0, 2π).</summary>
    public float handAngle => hand;

    public float arcCentre => arc;

    public float speed => speedNow;

    /// <summary>
    /// Narrows with the score from 0.34 to 0.2 radians, reached at 18 points. A miss resets the
    /// speed but does not widen the arc again.
    /// </summary>
    public float arcHalfWidth => MathF.Max(0.2f, 0.34f - score * 0.008f);

    /// <summary>
    /// Places hand and arc directly and ends the cooldown, so a press in the next step is judged.
    /// Score and speed stay as they were.
    /// </summary>
    public void Set(float handAt, float arcAt)
    {
        hand = handAt;
        arc = arcAt;
        wait = 0;
    }

    /// <summary>How far the hand is from the arc's centre, in radians, either way round.</summary>
    public float Distance => MathF.Abs(Wrap(arc - hand));

    /// <summary>
    /// Brings a difference of angles into -π to π, the shorter way round. With the hand at 6.2 and
    /// the arc at 0.1 the difference is -6.1, which becomes about 0.18.
    /// </summary>
    static float Wrap(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    protected override void Tick(in GameInput input)
    {
        good = MathF.Max(0, good - StepSeconds);
        bad = MathF.Max(0, bad - StepSeconds);
        wait = MathF.Max(0, wait - StepSeconds);
        // Summed step by step, so a change of speed does not make the cogs jump.
        turn += StepSeconds * speedNow * 0.25f;
        // Judged before the hand moves, so a press counts against the position last drawn. Input
        // still held after the cooldown is another press.
        if (input.any && wait <= 0) Press();
        hand = (hand + speedNow * StepSeconds) % MathF.Tau;
    }

    void Press()
    {
        wait = Cooldown;
        if (Distance <= arcHalfWidth)
        {
            score++;
            good = 0.4f;
            // Grows 8% per hit from 2.2, so the 14th hit in a row reaches the cap of 6.
            speedNow = MathF.Min(MaxSpeed, speedNow * 1.08f);
            // Measured ahead of the hand, not from the old arc. Even at 4.2 ahead it is about 2.1
            // away the other way round, so the new arc does not start under the hand.
            arc = (hand + random.Range(1.6f, 4.2f)) % MathF.Tau;
        }
        else
        {
            misses++;
            bad = 0.4f;
            speedNow = FirstSpeed;
        }
    }

    /// <summary>
    /// Presses within one step's travel of the centre. That is at most 0.1 radians, inside the
    /// narrowest half-width of 0.2, and the hand cannot skip a window reaching one step to either
    /// side.
    /// </summary>
    public override GameInput Autoplay() =>
        wait <= 0 && Distance <= speedNow * StepSeconds ? GameInput.Action : default;

    public override void Draw(IGamePainter p, GameArea view)
    {
        p.Gradient(view.X, view.Y, view.Width, view.Height, look.SkyTop, look.SkyBottom);
        if (look.Skin == Skin.Cogs) DrawTower(p, view);
        else DrawIsland(p, view);
        DrawArc(p);
        DrawHand(p);
        // The ring spreads from radius 180 to 260 as good falls from 0.4 to 0, fading on the way.
        if (good > 0) p.Circle(CentreX, CentreY, Radius * (1.3f - good), look.Accent.Fade(good));
        if (bad > 0) p.Circle(CentreX, CentreY, Radius * 0.3f, Rgb.Hex(0xD9483B).Fade(bad * 2));
    }

    void DrawTower(IGamePainter p, GameArea view)
    {
        p.Rect(CentreX - 260, CentreY - 40, 520, view.Bottom - CentreY + 40, look.Ground);
        Shapes.Cog(p, CentreX - 250, CentreY + 220, 70, 10, -turn * 1.4f, look.Kinds[1], look.Ink);
        Shapes.Cog(p, CentreX + 250, CentreY + 230, 56, 8, turn * 1.8f, look.Kinds[2], look.Ink);
        Shapes.Cog(p, CentreX, CentreY, Radius + 8, 24, turn, look.Kinds[0], look.Kinds[0]);
        p.Circle(CentreX, CentreY, Radius - 22, look.Ground.Mix(Rgb.White, 0.8f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Cosine is negated because y points down; i = 0 is then the mark at the top.
            float s = MathF.Sin(a), c = -MathF.Cos(a);
            p.Line(CentreX + s * (Radius - 60), CentreY + c * (Radius - 60), CentreX + s * (Radius - 36), CentreY + c * (Radius - 36), 8, look.Ink);
        }
    }

    void DrawIsland(IGamePainter p, GameArea view)
    {
        for (int i = 0; i < 6; i++)
        {
            var s = Shapes.Scatter(i + 3, view, time * 6);
            p.Circle(s.X, s.Y, 30, Rgb.White.Fade(0.6f));
            p.Circle(s.X + 30, s.Y + 6, 24, Rgb.White.Fade(0.6f));
        }
        p.Circle(CentreX, CentreY, Radius - 20, look.SkyBottom.Mix(Rgb.White, 0.35f));
        // The island hangs in the middle, with its tree.
        Shapes.Triangle(p, new(CentreX - 110, CentreY + 60), new(CentreX + 110, CentreY + 60), new(CentreX, CentreY + 150), look.Ink.Mix(look.Ground, 0.4f));
        p.Rect(CentreX - 115, CentreY + 44, 230, 24, look.Ground, 12);
        p.Rect(CentreX - 9, CentreY - 20, 18, 68, look.Ink.Mix(look.Ground, 0.2f), 6);
        p.Circle(CentreX, CentreY - 50, 62, look.Kinds[1]);
        p.Circle(CentreX - 40, CentreY - 20, 40, look.Kinds[1].Mix(Rgb.Black, 0.1f));
        p.Circle(CentreX + 42, CentreY - 24, 42, look.Kinds[1].Mix(Rgb.Black, 0.1f));
        // One fruit per point up to nine, in rows of five and four, odd ones 12 lower. Fruit 7 is
        // in the second row at x 300, y 282.
        for (int f = 0; f < Math.Min(score, 9); f++)
            p.Circle(CentreX - 50 + f % 5 * 25, CentreY - 70 + f / 5 * 40 + (f % 2) * 12, 9, look.Kinds[0]);
    }

    void DrawArc(IGamePainter p)
    {
        // The dial's ring, then the arc to hit over it.
        const int Segments = 72;
        // Straight chords of 5 degrees each pass for a circle.
        for (int i = 0; i < Segments; i++) Segment(p, i * MathF.Tau / Segments, (i + 1) * MathF.Tau / Segments, 10, look.Ink.Fade(0.35f));
        float half = arcHalfWidth;
        const int ArcSegments = 10;
        for (int i = 0; i < ArcSegments; i++)
            Segment(p, arc - half + 2 * half * i / ArcSegments, arc - half + 2 * half * (i + 1) / ArcSegments, 26, look.Accent);
    }

    /// <summary>
    /// Angles may lie outside 0 to 2π, as when the arc straddles the top, since sine and cosine
    /// repeat.
    /// </summary>
    static void Segment(IGamePainter p, float from, float to, float width, Rgb color) =>
        p.Line(CentreX + MathF.Sin(from) * Radius, CentreY - MathF.Cos(from) * Radius,
            CentreX + MathF.Sin(to) * Radius, CentreY - MathF.Cos(to) * Radius, width, color);

    /// <summary>
    /// The hand reaches 10 units past the ring, so its tip stays visible over the arc drawn before
    /// it.
    /// </summary>
    void DrawHand(IGamePainter p)
    {
        float s = MathF.Sin(hand), c = -MathF.Cos(hand);
        p.Line(CentreX, CentreY, CentreX + s * (Radius + 10), CentreY + c * (Radius + 10), 12, look.Hero);
        p.Circle(CentreX, CentreY, 18, look.Hero);
        if (look.Skin == Skin.Orchard) p.Circle(CentreX + s * (Radius + 10), CentreY + c * (Radius + 10), 20, look.Kinds[0]);
        else p.Circle(CentreX + s * (Radius + 10), CentreY + c * (Radius + 10), 12, look.Hero);
    }
}
