namespace Plumbrook.Services.Vendor;

/// <summary>What the camera screen reports of one face check.</summary>
internal enum FaceOutcome { Success, LivenessFailed }
