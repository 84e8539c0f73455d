namespace Plumbrook.Services.Bench;

/// <summary>How hard wrk pushes: its threads, open connections and seconds.</summary>
internal sealed record Load(int Threads, int Connections, double Seconds);
