namespace Plumbrook.Platform;

/// <summary>Where the store's in-app update of this app stands.</summary>
public enum AppUpdateStatus { Unknown, Checking, UpToDate, Available, Downloading, Downloaded, Failed }
