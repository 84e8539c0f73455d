namespace Plumbrook.Platform;

/// <summary>
/// What the phone's pages learn of a partner app they know only by package: its entry in the vendor's lists and
/// its pictures. Every answer arrives on the main thread.
/// </summary>
internal static class PartnerLookup
{
    static readonly HttpClient pictures = HttpClients.ForPictures();

    /// <summary>
    /// Looks the package up in both of the vendor's lists: <paramref name="found"/> gets the app, or null when neither
    /// list has it; <paramref name="failed"/> runs instead when a list could not be fetched before the app was found.
    /// </summary>
    public static void Find(string packageName, Action<OrvelPartnerApp?> found, Action<Exception> failed)
    {
        int pending = 2;
        bool answered = false;
        foreach (var installedOnly in new[] { false, true })
        {
            Action<PartnerApps> listed = apps => SimulatedDevice.Post(() =>
            {
                if (answered) return;
                var app = apps.apps.FirstOrDefault(a => a.GetPackageName() == packageName);
                if (app == null && --pending > 0) return;
                answered = true;
                found(app);
            });
            Action<Exception> unlisted = e => SimulatedDevice.Post(() =>
            {
                if (answered) return;
                answered = true;
                failed(e);
            });
            if (installedOnly) Orvel.RequestInstalledPartnerApps("", "", listed, unlisted);
            else Orvel.RequestPartnerApps("", "", listed, unlisted);
        }
    }

    /// <summary>Downloads a picture; <paramref name="loaded"/> runs only when it arrived and decoded.</summary>
    public static void LoadPicture(string url, Action<Texture2D> loaded)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https")) return;
        pictures.GetByteArrayAsync(address).ContinueWith(download => SimulatedDevice.Post(() =>
        {
            if (!download.IsCompletedSuccessfully)
            {
                Debug.LogWarning($"the picture {url} did not download: {download.Exception?.GetBaseException().Message}");
                return;
            }
            var texture = new Texture2D(1, 1);
            try { texture.LoadImage(download.Result); }
            catch (ImageDecodeException e)
            {
                Debug.LogWarning($"{url} is not a picture: {e.Message}");
                return;
            }
            loaded(texture);
        }), TaskScheduler.Default);
    }

    public static Sprite Whole(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}
