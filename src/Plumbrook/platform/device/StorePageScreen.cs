namespace Plumbrook.Platform;

/// <summary>A store page: the app's name and description, and a button that installs or opens it.</summary>
internal sealed class StorePageScreen : DeviceScreen
{
    string packageName = "", title = "", description = "";
    static readonly HttpClient pictures = new() { Timeout = TimeSpan.FromSeconds(10) };
    Text action = null!, status = null!, titleLabel = null!, descriptionLabel = null!, initial = null!;
    Image icon = null!;
    bool installing, lookedUp;

    public void Describe(string pPackageName, string pTitle, string pDescription)
    {
        packageName = pPackageName;
        title = pTitle;
        description = pDescription;
    }

    bool isOwnApp => packageName == Application.identifier;

    protected override void Layout()
    {
        var bar = DeviceUi.Panel(root, "Bar", Color.white, new(0, 0), new(1, 0), new(0, 0), new(0, 170)).transform;
        DeviceUi.Button(bar, "◀", Color.white, DeviceUi.Ink, new(0, 0.5f), new(0, 0.5f), new(20, -60), new(140, 60), Close, 56);
        DeviceUi.Label(bar, "Store", 48, DeviceUi.Ink, TextAnchor.MiddleLeft, new(0, 0), new(1, 1), new(170, 0), new(0, 0));
        icon = DeviceUi.Panel(root, "Icon", DeviceUi.Accent, new(0, 0), new(0, 0), new(60, 230), new(300, 470), 48);
        initial = DeviceUi.Label(icon.transform, Initial(title), 120, Color.white, TextAnchor.MiddleCenter,
            Vector2.Zero, Vector2.One);
        titleLabel = DeviceUi.Label(root, title, 64, DeviceUi.Ink, TextAnchor.UpperLeft, new(0, 0), new(1, 0), new(340, 240), new(-40, 330));
        DeviceUi.Label(root, packageName, 34, DeviceUi.Muted, TextAnchor.UpperLeft, new(0, 0), new(1, 0), new(340, 340), new(-40, 390));
        descriptionLabel = DeviceUi.Label(root, description, 42, DeviceUi.Ink, TextAnchor.UpperLeft, new(0, 0), new(1, 0), new(60, 680), new(-60, 980));
        var button = DeviceUi.Button(root, "", DeviceUi.Accent, Color.white, new(0, 0), new(1, 0), new(60, 520), new(-60, 640), Act);
        action = button.GetComponentInChildren<Text>()!;
        status = DeviceUi.Label(root, "", 36, DeviceUi.Muted, TextAnchor.MiddleCenter, new(0, 0), new(1, 0), new(60, 990), new(-60, 1060));
        ShowState();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!lookedUp && description.Length == 0 && !isOwnApp && Orvel.IsInitialized()) LookUp();
    }

    /// <summary>A page opened from a bare address learns the app's name and text from the vendor's lists.</summary>
    void LookUp()
    {
        lookedUp = true;
        foreach (var installedOnly in new[] { false, true })
        {
            Action<PartnerApps> found = apps => SimulatedDevice.Post(() =>
            {
                var app = apps.apps.FirstOrDefault(a => a.GetPackageName() == packageName);
                if (app == null || destroying) return;
                titleLabel.text = title = app.GetName();
                initial.text = Initial(title);
                descriptionLabel.text = description = app.GetDescription();
                ShowIcon(app.GetIconURL());
            });
            Action<Exception> failed = e => Debug.LogWarning($"store page: {packageName} not looked up: {e.Message}");
            if (installedOnly) Orvel.RequestInstalledPartnerApps("", "", found, failed);
            else Orvel.RequestPartnerApps("", "", found, failed);
        }
    }

    static string Initial(string name) => name.Length > 0 ? name[..1].ToUpperInvariant() : "?";

    /// <summary>Replaces the lettered tile by the app's own icon once it has downloaded.</summary>
    void ShowIcon(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https")) return;
        pictures.GetByteArrayAsync(address).ContinueWith(download => SimulatedDevice.Post(() =>
        {
            if (destroying || !download.IsCompletedSuccessfully) return;
            var texture = new Texture2D(1, 1);
            try { texture.LoadImage(download.Result); }
            catch (ImageDecodeException e)
            {
                Debug.LogWarning($"store page: the icon of {packageName} is not a picture: {e.Message}");
                return;
            }
            icon.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
            icon.color = Color.white;
            initial.text = "";
        }), TaskScheduler.Default);
    }

    void ShowState() => action.text = isOwnApp ? "Installed" : DeviceApps.IsInstalled(packageName) ? "Open" : "Install";

    void Act()
    {
        if (isOwnApp || installing) return;
        if (DeviceApps.IsInstalled(packageName))
        {
            SimulatedDevice.Post(() => SimulatedDevice.Install().ShowGame(packageName, title));
            return;
        }
        installing = true;
        action.text = "Installing…";
        Orvel.InstallPartnerApp(packageName).ContinueWith(t => SimulatedDevice.Post(() => Installed(t)),
            TaskScheduler.Default);
    }

    void Installed(Task<OrvelPartnerApp> install)
    {
        installing = false;
        if (destroying) return;
        if (install.IsFaulted)
        {
            status.text = "Could not install: " + install.Exception!.GetBaseException().Message;
            ShowState();
            return;
        }
        DeviceApps.Add(packageName, install.Result.GetInstallDate() ?? DateTime.UtcNow);
        status.text = title + " is installed.";
        ShowState();
    }
}
