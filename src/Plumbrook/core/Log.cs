namespace Velmora.Corvana;

/// <summary>
/// The kit's log. Lines reach the console only in development builds; the hooks receive every message,
/// error and analytics event in every build, so an embedding app can forward them anywhere.
/// </summary>
public static class Log
{
    /// <summary>Every <see cref="Debug"/> message.</summary>
    public static event Action<string>? OnLog;

    /// <summary>Every <see cref="Event"/>, with its parameters (never absent).</summary>
    public static event Action<string, Dictionary<string, object>>? OnEvent;

    /// <summary>Every <see cref="Error(string?, Exception?)"/>; either argument may be absent.</summary>
    public static event Action<string?, Exception?>? OnError;

    public static void Debug(string message)
    {
        if (Corvana.isDebug) Plumbrook.Platform.Debug.Log(message);
        OnLog?.Invoke(message);
    }

    public static void Error(string? message) => Error(message, null);

    public static void Error(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Error(exception.Message, exception);
    }

    public static void Error(string? message, Exception? exception)
    {
        if (Corvana.isDebug) Plumbrook.Platform.Debug.LogError(ConsoleText(message, exception));
        OnError?.Invoke(message, exception);
    }

    /// <summary>An error that must show even in a release build, such as a broken configuration.</summary>
    internal static void ErrorInEveryBuild(string message)
    {
        Error(message);
        if (!Corvana.isDebug) Plumbrook.Platform.Debug.LogError(message);
    }

    public static void Event(string eventName, Dictionary<string, object>? parameters)
    {
        if (Corvana.isDebug) Plumbrook.Platform.Debug.Log("EVENT: " + eventName);
        parameters ??= new Dictionary<string, object>();
        OnEvent?.Invoke(eventName, parameters);
    }

    /// <summary>The error line: the message, and the exception's own message only when it says something else.</summary>
    static string ConsoleText(string? message, Exception? exception)
    {
        if (exception == null) return message ?? "";
        if (string.Equals(exception.Message, message, StringComparison.Ordinal))
            return message + "\n" + exception.StackTrace;
        return message + " - " + exception.Message + "\n" + exception.StackTrace;
    }
}
