using System.Collections;

/// <summary>
/// The scripted player: runs its steps against the real window only through input a person could give, writes a
/// numbered screenshot per step into its folder, and ends the run: exit status 0 when every step held, otherwise
/// 1 with the step that failed.
/// </summary>
public sealed class Autoplay : Behaviour
{
    public string folder = "";
    public List<AutoplayStep> steps = new();

    /// <summary>The run's exit status: 1 until every step has held.</summary>
    public static int exitCode { get; private set; } = 1;

    /// <summary>Starts the script in a fresh object that outlives scene changes.</summary>
    public static Autoplay Run(string folder, List<AutoplayStep> steps)
    {
        var go = new GameObject("Autoplay");
        DontDestroyOnLoad(go);
        var player = go.AddComponent<Autoplay>();
        player.folder = folder;
        player.steps = steps;
        return player;
    }

    protected internal override void Start() => StartCoroutine(Play());

    IEnumerator Play()
    {
        Directory.CreateDirectory(folder);
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            string shot = Path.Combine(folder, $"{i + 1:00}-{Slug(step.name)}.png");
            string? failure = null;
            // A person waits for the spinner to go before tapping: the loading overlay takes every tap and key.
            yield return StartCoroutine(WaitFor(() => !OnScreen.Busy() && step.ready(), step.patience,
                () => failure = "it never became possible"));
            if (failure == null)
            {
                yield return StartCoroutine(step.act());
                failure = AutoplayHands.failure;
            }
            if (failure == null)
                yield return StartCoroutine(WaitFor(step.expected, step.patience, () => failure = "expected " + step.expectation));
            ScriptedInput.Screenshot(shot);
            yield return null;
            if (failure != null)
            {
                var seen = Path.ChangeExtension(shot, ".txt");
                File.WriteAllText(seen, OnScreen.Describe());
                Finish(1, $"autoplay: step {i + 1} \"{step.name}\" failed: {failure} (see {shot} and {seen})");
                yield break;
            }
            Debug.Log($"autoplay: step {i + 1} \"{step.name}\" held: {step.expectation}");
        }
        Finish(0, $"autoplay: all {steps.Count} steps held; screenshots in {folder}");
    }

    static IEnumerator WaitFor(Func<bool> condition, float seconds, Action timedOut)
    {
        float until = Time.realtimeSinceStartup + seconds;
        while (!condition())
        {
            if (Time.realtimeSinceStartup > until)
            {
                timedOut();
                yield break;
            }
            yield return null;
        }
    }

    static void Finish(int code, string line)
    {
        exitCode = code;
        if (code == 0) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
        Application.Quit();
    }

    static string Slug(string name)
    {
        var chars = name.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray();
        return new string(chars).Trim('-');
    }
}
