namespace Plumbrook.Platform;

/// <summary>Whether the window smooths edges with multisampling; <see cref="Auto"/> does only on a hardware GPU.</summary>
public enum AntialiasingMode { Auto, On, Off }
