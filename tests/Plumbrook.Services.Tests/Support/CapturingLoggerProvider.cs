/*
 * Hands one queue, owned by the caller, to each logger it creates, so lines of different
 * categories end up together in the order they arrive.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Plumbrook.Services.Tests.Support;

/// <summary>Keeps the services' warning and error lines, with their stack traces, for a test to read.</summary>
public sealed class CapturingLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Capturing(lines);

    public void Dispose() { }

    sealed class Capturing(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            // The level is checked again because a caller may log without asking IsEnabled first.
            // Exception text follows on a new line.
            if (IsEnabled(logLevel)) lines.Enqueue(formatter(state, exception) + (exception == null ? "" : "\n" + exception));
        }
    }
}
