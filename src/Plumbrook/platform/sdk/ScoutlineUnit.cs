namespace Plumbrook.Platform;

/// <summary>The unit of a standard event's value.</summary>
public enum ScoutlineUnit { Count, Milliseconds, Seconds }
