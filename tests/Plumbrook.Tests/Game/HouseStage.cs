using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>
/// The house game without the kit or the network: a controller with pieces of the given costs (ids 0, 1, …,
/// each with a picture and a piece of furniture), its level-up dialog and the progression screens as the main
/// scene builds them. The total is the test's.
/// </summary>
public sealed class HouseStage : IDisposable
{
    public readonly HeadlessHost host = new(focused: false);
    public readonly Transform canvas;
    public readonly GameManager game;
    public readonly DialogBase levelUp, progression;
    public readonly List<Unlockable> pieces = new();

    public HouseStage(params int[] costs)
    {
        GameManager.ForgetProcessState();
        DialogBase.ForgetProcessState();
        StoreReview.Reset();
        host.SetScreenSize(540, 960);
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvas = canvasObject.transform;
        levelUp = LevelUpDialogBuilder.Build(canvas);
        progression = ProgressionScreenBuilder.Build(canvas);
        for (int i = 0; i < costs.Length; i++) pieces.Add(Piece(i, costs[i]));

        var go = new GameObject("GameManager");
        go.SetActive(false);
        game = go.AddComponent<GameManager>();
        game.levelUp = levelUp;
        game.progression = progression;
        game.unlockables = pieces;
        go.SetActive(true);
    }

    static Unlockable Piece(int id, int cost)
    {
        var picture = new Texture2D(4, 4) { name = "piece " + id };
        var furniture = new GameObject("Furniture " + id);
        return new Unlockable
        {
            id = id, diamondCost = cost, name = "Piece " + id, description = "Description " + id, furniture = furniture,
            sprite = Sprite.Create(picture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)),
        };
    }

    /// <summary>Sets the total so that the diamonds are exactly <paramref name="diamonds"/>, with nothing spent.</summary>
    public void HaveDiamonds(int diamonds) => GameManager.Total = diamonds / (decimal)GameManager.MoneyToDiamondFactor;

    /// <summary>One frame: a fixed step, then the frame's updates.</summary>
    public void Step() => host.Step(Time.fixedDeltaTime);

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    public void Dispose()
    {
        GameManager.ForgetProcessState();
        StoreReview.Reset();
        host.Dispose();
    }
}
