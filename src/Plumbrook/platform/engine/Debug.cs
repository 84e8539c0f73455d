namespace Plumbrook.Platform;

/// <summary>The engine's own log: lines to the console, and a hook for tools and tests.</summary>
public static class Debug
{
    public enum Level { Info, Warning, Error }

    /// <summary>Receives every line with its level; may be called from any thread.</summary>
    public static event Action<Level, string>? lineLogged;

    /// <summary>Whether lines reach the console; tests turn it off to keep their output readable.</summary>
    public static bool writeToConsole = true;

    public static void Log(object? message) => Write(Level.Info, message?.ToString() ?? "null");

    public static void LogWarning(object? message) => Write(Level.Warning, message?.ToString() ?? "null");

    public static void LogError(object? message) => Write(Level.Error, message?.ToString() ?? "null");

    public static void LogException(Exception exception, EngineObject? context = null) =>
        Write(Level.Error, context == null ? exception.ToString() : $"{exception}\n(in {context})");

    static void Write(Level level, string text)
    {
        // Messages carry text from servers and files; a log line shows it, never obeys it.
        text = LogText.Printable(text, keepLineBreaks: true);
        lineLogged?.Invoke(level, text);
        if (!writeToConsole) return;
        if (level == Level.Info) Console.WriteLine(text);
        else Console.Error.WriteLine(level == Level.Warning ? "warning: " + text : "error: " + text);
    }
}
