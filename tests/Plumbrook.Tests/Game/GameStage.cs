using Plumbrook.Tests.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>
/// A started kit with a player, the wallet and payout clients pointed at a scripted server, and a game
/// controller laid out as the main scene does: the server's entries, options and failures are the test's.
/// </summary>
public sealed class GameStage : IDisposable
{
    public readonly BackendHost backend = new();
    public readonly StubServer stub = new();
    public readonly DefaultPlayer player;
    public GameManager game = null!;
    public DialogBase review = null!;

    /// <summary>The body the entries call answers with; null fails the call with a 500.</summary>
    public volatile string? entries = "[]";
    public volatile string options = "[]";

    /// <summary>When set, the entries call answers as the wallet service pages: at most two entries after "after".</summary>
    public volatile (string CreatedAt, decimal Amount)[]? history;

    public GameStage()
    {
        GameManager.ForgetProcessState();
        DialogBase.ForgetProcessState();
        StoreReview.Reset();
        stub.answer = r => r.Path switch
        {
            "/wallet/v0/entries" when history is { } paged => StubAnswer.Json(Page(paged, r.Query)),
            "/wallet/v0/entries" => entries is { } body ? StubAnswer.Json(body) : new StubAnswer(500),
            "/payout/v0/options" => StubAnswer.Json(options),
            _ => StubAnswer.Json("{}"),
        };
        player = backend.StartKit(PlayerBase.Create<DefaultPlayer>(), stub.BaseUrl, "client-token");
    }

    /// <summary>The controller, with its fields set before it wakes.</summary>
    public GameManager AddGame(Action<GameManager>? setup = null)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        review = ReviewDialogBuilder.Build(canvas.transform);
        var go = new GameObject("GameManager");
        go.SetActive(false);
        game = go.AddComponent<GameManager>();
        game.review = review;
        setup?.Invoke(game);
        go.SetActive(true);
        return game;
    }

    public static string Entry(string createdAt, decimal amount, string type = "orvel") =>
        $$"""{"type":"{{type}}","amount":{{amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"currency":"USD","created_at":"{{createdAt}}"}""";

    /// <summary>The "after" time a request of the entries call asked with.</summary>
    public static DateTime After(SeenRequest request) =>
        DateTime.Parse(System.Web.HttpUtility.ParseQueryString(request.Query)["after"]!, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal);

    static string Page((string CreatedAt, decimal Amount)[] history, string query)
    {
        var after = After(new SeenRequest("GET", "", [], "", query));
        return List(history
            .Where(e => DateTime.Parse(e.CreatedAt, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal) > after)
            .Take(2).Select(e => Entry(e.CreatedAt, e.Amount)).ToArray());
    }

    public static string List(params string[] items) => "[" + string.Join(",", items) + "]";

    /// <summary>Runs Init and steps until it reported; returns the result.</summary>
    public Initializer.Result Init()
    {
        var step = new Initializer(_ => { });
        game.Init(step);
        backend.StepUntil(() => step.result != null, "the wallet entries");
        return step.result!.Value;
    }

    public int RequestsTo(string path) => stub.requests.Count(r => r.Path == path);

    public void Dispose()
    {
        StoreReview.Reset();
        GameManager.ForgetProcessState();
        stub.Dispose();
        backend.Dispose();
    }
}
