/*
 * Runs a three-lane dodging game over a fixed pool of falling things. Each Tick applies the
 * steering, slides the hero's drawn x towards its lane, spawns a thing when the timer is due, and
 * then moves the pool, where Move settles hits and frees slots. Hits go by the lane number, while
 * laneX serves taps, focus and drawing. The score feeds back into the falling speed and the spawn
 * rate. Autoplay rates the lanes from the same pool and answers with at most one press to the left
 * or right.
 */
namespace Plumbrook.PartnerGames;

/// <summary>
/// Steer between three lanes while hazards and prizes come down them. Left and right change lane (a tap beside the
/// hero does too); a prize met in the hero's lane scores, a hazard met there is a miss. Things come faster as the
/// score grows.
/// </summary>
public sealed class LaneGame : MiniGame
{
    public const float HeroY = 480, LaneWidth = 130, Reach = 36, SpawnY = -60;
    const int Pool = 12;

    /// <summary>
    /// A slot with alive false is free, so the zeroed array starts as an empty track.
    /// </summary>
    public struct Thing
    {
        public bool alive, prize;
        public int lane;
        public float y;
    }

    readonly Thing[] things = new Thing[Pool];
    int lane = 1;
    float laneX = LaneX(1), spawnTimer, hitFlash, prizeFlash, thinkTimer, travelled;

    public LaneGame(GameLook look, uint seed) : base(look, seed) { }

    public int heroLane => lane;

    public static float LaneX(int lane) => FieldSize / 2 + (lane - 1) * LaneWidth;

    /// <summary>
    /// Grows by 6 a point from 260 and stays at 480 from score 37 on.
    /// </summary>
    public float speed => MathF.Min(480, 260 + score * 6);

    /// <summary>
    /// Shrinks by 0.005 a point from 0.5 and reaches its floor of 0.34 at score 32.
    /// </summary>
    float spawnSeconds => MathF.Max(0.34f, 0.5f - score * 0.005f);

    /// <summary>Puts a hazard or prize into a lane at a height.</summary>
    public void Place(int inLane, float y, bool prize)
    {
        // The first free slot is taken; when all twelve are in use, the call places nothing.
        for (int i = 0; i < Pool; i++)
        {
            if (things[i].alive) continue;
            things[i] = new Thing { alive = true, prize = prize, lane = inLane, y = y };
            return;
        }
    }

    protected override void Tick(in GameInput input)
    {
        hitFlash = MathF.Max(0, hitFlash - StepSeconds);
        prizeFlash = MathF.Max(0, prizeFlash - StepSeconds);
        travelled += speed * StepSeconds;
        // A tap is compared with the sliding laneX, and one within a third of a lane (about 43
        // units) on either side changes nothing. Left is applied before right, so both at once
        // cancel out from the middle lane.
        if (input.left || input.pointer && input.at.X < laneX - LaneWidth / 3) lane = Math.Max(0, lane - 1);
        if (input.right || input.pointer && input.at.X > laneX + LaneWidth / 3) lane = Math.Min(2, lane + 1);
        float goal = LaneX(lane);
        // Slides at up to 1300 units a second, so a change of 130 takes about 0.1 seconds. Close
        // to the goal just the remainder is added, which prevents overshooting.
        laneX += Math.Clamp(goal - laneX, -1300 * StepSeconds, 1300 * StepSeconds);
        spawnTimer += StepSeconds;
        if (spawnTimer >= spawnSeconds)
        {
            spawnTimer = 0;
            Place(random.Range(0, 3), SpawnY, random.Value() < 0.5f);
        }
        for (int i = 0; i < Pool; i++) Move(ref things[i]);
    }

    /// <summary>
    /// A dodged hazard or a prize let go leaves at the bottom without touching score or misses; its
    /// slot is simply freed.
    /// </summary>
    void Move(ref Thing t)
    {
        if (!t.alive) return;
        t.y += speed * StepSeconds;
        // The new lane counts from the step of the press, before the drawn hero has slid over. The
        // window runs from y 444 to 516, so a thing must move less than 72 units a step or it
        // could jump past unnoticed.
        if (t.lane == lane && MathF.Abs(t.y - HeroY) < Reach)
        {
            t.alive = false;
            if (t.prize) { score++; prizeFlash = 0.3f; }
            else { misses++; hitFlash = 0.5f; }
        }
        else if (t.y > FieldSize + 80) t.alive = false;
    }

    public override System.Numerics.Vector2 focus => new(laneX, HeroY - 100);

    public override GameInput Autoplay()
    {
        // Counts one step per call and goes back to 0 when a press is returned, which leaves at
        // least 0.12 seconds between moves.
        thinkTimer += StepSeconds;
        if (thinkTimer < 0.12f) return default;
        int best = lane;
        float bestValue = Value(lane);
        // A lane must beat the best so far by more than 0.01 after paying 0.1 per lane of
        // distance, so a tie keeps the hero in place. From lane 0, with one prize each in lanes 1
        // and 2, lane 1 wins with 0.9, and the 0.8 of lane 2 does not beat 1.01.
        for (int l = 0; l < 3; l++)
            if (Value(l) - Math.Abs(l - lane) * 0.1f > bestValue + 0.01f) (best, bestValue) = (l, Value(l));
        if (best == lane) return default;
        // One press moves one lane, so the neighbour on the way is what gets checked, even when
        // the best lane is two away. If it is refused, thinkTimer keeps its value and the next
        // call tries again.
        int side = Math.Sign(best - lane);
        // Never step into a hazard about to arrive on the way over.
        if (Imminent(lane + side)) return default;
        thinkTimer = 0;
        return side < 0 ? GameInput.Left : GameInput.Right;
    }

    /// <summary>What a lane holds ahead: a hazard near costs far more than a prize is worth.</summary>
    float Value(int inLane)
    {
        float value = 0;
        for (int i = 0; i < Pool; i++)
        {
            ref var t = ref things[i];
            // Counts things from y 150 to 516, ahead of the hero or still within reach. A lane
            // with one hazard and two prizes gives -8.
            if (!t.alive || t.lane != inLane || t.y < HeroY - 330 || t.y > HeroY + Reach) continue;
            value += t.prize ? 1 : -10;
        }
        return value;
    }

    bool Imminent(int inLane)
    {
        for (int i = 0; i < Pool; i++)
        {
            ref var t = ref things[i];
            // Looks just 110 units ahead, and stops below the hero where a hit is no longer
            // possible.
            if (t.alive && !t.prize && t.lane == inLane && t.y > HeroY - 110 && t.y < HeroY + Reach) return true;
        }
        return false;
    }

    public override void Draw(IGamePainter p, GameArea view)
    {
        p.Gradient(view.X, view.Y, view.Width, view.Height, look.SkyTop, look.SkyBottom);
        float trackLeft = LaneX(0) - LaneWidth / 2, trackWidth = LaneWidth * 3;
        DrawSides(p, view, trackLeft, trackWidth);
        p.Rect(trackLeft - 8, view.Y, trackWidth + 16, view.Height, look.Ground.Mix(Rgb.Black, 0.3f));
        p.Rect(trackLeft, view.Y, trackWidth, view.Height, look.Ground);
        float dash = travelled % 80;
        for (int l = 1; l < 3; l++)
        {
            float x = trackLeft + l * LaneWidth;
            // The marks repeat every 80 units, so starting 80 above the view keeps the top covered
            // while they slide down at the speed of the things.
            for (float y = view.Y - 80 + dash; y < view.Bottom; y += 80) p.Line(x, y, x, y + 40, 4, look.Ground.Mix(Rgb.White, 0.3f));
        }
        for (int i = 0; i < Pool; i++)
            if (things[i].alive) DrawThing(p, things[i]);
        if (prizeFlash > 0) p.Circle(laneX, HeroY, 70 + 80 * (0.3f - prizeFlash), look.Accent.Fade(prizeFlash * 2));
        // The flash is cut into twelfths of a second and the hero is hidden in the even ones: 0.5
        // gives 6, hidden, and 0.45 gives 5, shown.
        DrawHero(p, hitFlash > 0 && (int)(hitFlash * 12) % 2 == 0);
    }

    void DrawSides(IGamePainter p, GameArea view, float trackLeft, float trackWidth)
    {
        for (int i = 0; i < 26; i++)
        {
            // Places come from the index and not from random, so drawing leaves the seeded play
            // untouched. The factor 0.9 makes the sides lag behind the track, and the wrap leaves
            // 60 units beyond the view at each end.
            float y = (i * 137 + travelled * 0.9f) % (view.Height + 120) + view.Y - 60;
            float x = i % 2 == 0 ? trackLeft - 40 - (i * 53 % 90) : trackLeft + trackWidth + 40 + (i * 53 % 90);
            // In a narrow view, scenery that would fall well outside is pulled in to 60 units from
            // the track.
            if (x < view.X - 40 || x > view.Right + 40) x = i % 2 == 0 ? trackLeft - 60 : trackLeft + trackWidth + 60;
            switch (look.Skin)
            {
                case Skin.Sled:
                    Shapes.Triangle(p, new(x, y - 50), new(x + 30, y + 10), new(x - 30, y + 10), look.Accent.Mix(Rgb.Black, 0.3f));
                    p.Rect(x - 5, y + 10, 10, 14, look.Ink);
                    break;
                case Skin.Beetle:
                    p.Circle(x, y, 14 + i % 3 * 4, look.Accent.Mix(Rgb.White, 0.2f).Fade(0.8f));
                    p.Line(x, y + 12, x, y + 40, 3, look.Accent.Mix(Rgb.Black, 0.4f));
                    break;
                default:
                    p.Circle(x, y, 22 + i % 4 * 6, look.SkyBottom.Mix(Rgb.Black, 0.25f));
                    if (i % 3 == 0) Shapes.Gem(p, x + 8, y - 4, 8, look.Kinds[i % look.Kinds.Length].Fade(0.8f));
                    break;
            }
        }
    }

    void DrawThing(IGamePainter p, in Thing t)
    {
        float x = LaneX(t.lane), y = t.y;
        if (t.prize)
        {
            switch (look.Skin)
            {
                case Skin.Sled:
                    // A stranded hiker waving.
                    p.Circle(x, y - 22, 12, Rgb.Hex(0xF2C9A0));
                    p.Rect(x - 14, y - 10, 28, 34, look.Kinds[0], 10);
                    p.Line(x + 12, y - 6, x + 26, y - 30, 6, look.Kinds[0]);
                    break;
                case Skin.Beetle:
                    // This skin needs a look with at least two kinds.
                    p.Circle(x, y, 18, look.Kinds[1]);
                    p.Circle(x - 6, y - 6, 6, Rgb.White.Fade(0.7f));
                    break;
                default:
                    // The colour steps on every 97 units of fall. At the spawn height of -60 in
                    // lane 0 the quotient truncates to 0; a start at -97 or less there would give
                    // a negative index.
                    Shapes.Gem(p, x, y, 24, look.Kinds[(int)(t.y / 97 + t.lane) % look.Kinds.Length]);
                    break;
            }
            return;
        }
        switch (look.Skin)
        {
            case Skin.Sled:
                p.Rect(x - 40, y - 18, 80, 36, Rgb.Hex(0xDDE8F2), 18);
                p.Rect(x - 30, y - 26, 50, 20, Rgb.White, 10);
                break;
            case Skin.Beetle:
                p.Line(x - 50, y + 6, x + 50, y - 6, 14, look.Ink.Mix(look.Ground, 0.3f));
                p.Line(x - 20, y, x - 36, y - 18, 6, look.Ink.Mix(look.Ground, 0.3f));
                break;
            default:
                p.Circle(x, y, 34, look.Ink.Mix(Rgb.White, 0.25f));
                p.Circle(x - 10, y - 10, 14, look.Ink.Mix(Rgb.White, 0.4f));
                break;
        }
    }

    void DrawHero(IGamePainter p, bool blink)
    {
        if (blink) return;
        float x = laneX, y = HeroY;
        switch (look.Skin)
        {
            case Skin.Sled:
                p.Rect(x - 26, y + 4, 52, 40, look.Hero, 10);
                p.Line(x - 30, y + 48, x + 30, y + 48, 5, look.Ink);
                for (int dog = 0; dog < 2; dog++)
                {
                    float dy = y - 30 - dog * 38;
                    p.Rect(x - 14, dy - 12, 28, 30, Rgb.Hex(0xE8E4DC), 12);
                    p.Circle(x, dy - 16, 10, Rgb.Hex(0x6E6A66));
                }
                break;
            case Skin.Beetle:
                for (int leg = -1; leg <= 1; leg++)
                {
                    p.Line(x - 40, y + leg * 16, x + 40, y + leg * 16 + 6, 4, look.Ink);
                }
                p.Circle(x, y - 34, 14, look.Ink);
                p.Rect(x - 28, y - 26, 56, 70, look.Hero, 28);
                p.Line(x, y - 24, x, y + 42, 3, look.Ink);
                p.Circle(x - 12, y - 2, 6, look.Ink.Fade(0.6f));
                p.Circle(x + 12, y + 16, 6, look.Ink.Fade(0.6f));
                break;
            default:
                p.Rect(x - 38, y - 26, 76, 50, look.Hero, 8);
                p.Rect(x - 44, y - 32, 88, 12, look.Hero.Mix(Rgb.Black, 0.3f), 4);
                p.Circle(x - 24, y + 28, 12, look.Ink);
                p.Circle(x + 24, y + 28, 12, look.Ink);
                // The gem in the cart takes the next colour with each point.
                Shapes.Gem(p, x, y - 40, 14, look.Kinds[score % look.Kinds.Length]);
                break;
        }
    }
}
