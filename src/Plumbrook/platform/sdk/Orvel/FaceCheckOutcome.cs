namespace Plumbrook.Platform;

/// <summary>How the player left the camera screen of a face check.</summary>
public enum FaceCheckOutcome { Success, Cancelled, LivenessFailed }
