namespace Plumbrook.PartnerGames;

/// <summary>
/// A partner game's rules, stepped at a fixed rate from a seed, so a game plays out the same from the same seed and
/// inputs. The field is a square of <see cref="FieldSize"/> units, y downwards; drawing may reach past it to fill
/// a wider or taller view.
/// </summary>
public abstract class MiniGame
{
    public const float FieldSize = 600;
    public const float StepSeconds = 1f / 60;

    protected GameRandom random;

    protected MiniGame(GameLook look, uint seed)
    {
        this.look = look;
        random = new GameRandom(seed);
    }

    public GameLook look { get; }

    /// <summary>Good moves: platforms reached, pieces cleared, prizes taken, items sorted, presses on time.</summary>
    public int score { get; protected set; }

    /// <summary>Bad ones: falls, a full wall, hazards hit, items in the wrong bin or lost, presses off time.</summary>
    public int misses { get; protected set; }

    /// <summary>Seconds of play stepped so far.</summary>
    public float time { get; private set; }

    public void Step(in GameInput input)
    {
        time += StepSeconds;
        Tick(input);
    }

    protected abstract void Tick(in GameInput input);

    /// <summary>Draws the game's current moment over <paramref name="view"/>.</summary>
    public abstract void Draw(IGamePainter painter, GameArea view);

    /// <summary>Where the action is, for pictures that show only part of the field.</summary>
    public virtual System.Numerics.Vector2 focus => new(FieldSize / 2, FieldSize / 2);

    /// <summary>What a scripted player would press in the next step: it plays well, for the videos and the art.</summary>
    public abstract GameInput Autoplay();

    /// <summary>The game for <paramref name="look"/>, with its mechanic's rules.</summary>
    public static MiniGame Create(GameLook look, uint seed) => look.Mechanic switch
    {
        Mechanic.Hop => new HopGame(look, seed),
        Mechanic.Match => new MatchGame(look, seed),
        Mechanic.Lane => new LaneGame(look, seed),
        Mechanic.Sort => new SortGame(look, seed),
        Mechanic.Timing => new TimingGame(look, seed),
        _ => throw new ArgumentOutOfRangeException(nameof(look), look.Mechanic, "no such mechanic"),
    };

    /// <summary>A game from its art seed, played by the scripted player for <paramref name="seconds"/>.</summary>
    public static MiniGame PlayedFor(GameLook look, float seconds)
    {
        var game = Create(look, look.ArtSeed);
        for (int i = 0, steps = (int)MathF.Round(seconds / StepSeconds); i < steps; i++) game.Step(game.Autoplay());
        return game;
    }
}
