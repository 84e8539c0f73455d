namespace Plumbrook.Platform;

/// <summary>The store's permission to show one review form for this app; good for one launch.</summary>
public sealed class ReviewInfo
{
    internal readonly string appName;
    internal bool launched;

    internal ReviewInfo(string appName) => this.appName = appName;
}
