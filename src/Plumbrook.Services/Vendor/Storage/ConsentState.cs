namespace Plumbrook.Services.Vendor.Storage;

/// <summary>What the player has agreed to: the terms of service and the reading of app usage.</summary>
internal sealed record ConsentState(bool TosAccepted, bool UsageAccepted);
