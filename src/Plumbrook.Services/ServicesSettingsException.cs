namespace Plumbrook.Services;

/// <summary>The services cannot start with these settings; the message says which one and why.</summary>
public sealed class ServicesSettingsException(string message) : Exception(message);
