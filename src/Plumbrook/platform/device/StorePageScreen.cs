namespace Plumbrook.Platform;

/// <summary>
/// A store page: the app's icon, name and maker, its rating, reviews and size, a row of screenshots, what it is
/// about and what is new, and a button that downloads and installs it, or opens it once installed. A page opened
/// by a bare address looks the app up first and offers nothing to install when the store has no such game; our
/// own app's page shows that it is installed.
/// </summary>
internal sealed class StorePageScreen : DeviceScreen
{
    const string NotAvailable = "This game is not available right now. Please try again later.";

    /// <summary>How long the simulated download takes before the install starts.</summary>
    internal const float DownloadSeconds = 2.5f;

    // The page is a phone's width in the middle of any window; positions below are in that column's units.
    const float PageWidth = 1080, Margin = 48, IconSize = 240, TextLeft = Margin + IconSize + 36;
    const float FactsTop = 470, ButtonTop = 620, ButtonHeight = 130, ShotsTop = 880, ShotsHeight = 560;
    const float AboutTop = 1480, NewsTop = 1690;

    static readonly Color Track = new(0.89f, 0.90f, 0.92f);

    string packageName = "", title = "", description = "", iconUrl = "", maker = "", whatsNew = "";
    double rating;
    long reviews, sizeBytes;
    IReadOnlyList<string> screenshotUrls = [];

    Transform page = null!;
    Text action = null!, status = null!, titleLabel = null!, makerLabel = null!, descriptionLabel = null!, newsLabel = null!;
    Text initial = null!;
    GameObject facts = null!, about = null!, news = null!;
    Text ratingLabel = null!, reviewsLabel = null!, sizeLabel = null!;
    Image icon = null!, progressFill = null!;
    GameObject progress = null!;
    Button button = null!;
    RectTransform shotRow = null!;
    readonly List<(RectTransform slot, RawImage picture)> shots = new();
    bool installing, lookingUp;
    float downloaded = -1;
    int shownPercent = -1;

    /// <summary>The page of an app the SDK knows, with everything the vendor said of it.</summary>
    public void Describe(OrvelPartnerApp app) => Take(app);

    /// <summary>The page of a package known only by name: the page looks the rest up when it opens.</summary>
    public void Describe(string pPackageName, string pTitle)
    {
        packageName = pPackageName;
        title = pTitle;
    }

    void Take(OrvelPartnerApp app)
    {
        packageName = app.GetPackageName();
        title = app.GetName();
        description = app.GetDescription();
        iconUrl = app.GetIconURL();
        maker = app.GetMaker();
        rating = app.GetRating();
        reviews = app.GetReviewCount();
        sizeBytes = app.GetSizeBytes();
        whatsNew = app.GetWhatsNew();
        screenshotUrls = app.GetScreenshotURLs();
    }

    bool isOwnApp => packageName == Application.identifier;

    /// <summary>The fraction of the simulated download done, or -1 while none runs.</summary>
    internal float downloadProgress => downloaded;

    protected override void Layout()
    {
        page = DeviceUi.Box(root, "Page", new(0.5f, 0), new(0.5f, 1), new(-PageWidth / 2, 0), new(PageWidth / 2, 0));
        Bar();
        Header();
        Facts();
        InstallArea();
        shotRow = DeviceUi.Box(page, "Screenshots", new(0, 0), new(1, 0), new(Margin, ShotsTop), new(-Margin, ShotsTop + ShotsHeight));
        about = Section("About this game", AboutTop, out descriptionLabel);
        news = Section("What's new", NewsTop, out newsLabel);

        if (isOwnApp) ShowInstalledState();
        else if (description.Length == 0) StartLookUp();
        else ShowListing();
    }

    /// <summary>The white bar across the whole window, its back button and name over the page's column.</summary>
    void Bar()
    {
        var across = DeviceUi.Panel(root, "Bar", Color.white, new(0, 0), new(1, 0), new(0, 0), new(0, 170)).transform;
        var bar = DeviceUi.Box(across, "Column", new(0.5f, 0), new(0.5f, 1), new(-PageWidth / 2, 0), new(PageWidth / 2, 0));
        DeviceUi.Button(bar, "◀", Color.white, DeviceUi.Ink, new(0, 0.5f), new(0, 0.5f), new(20, -60), new(140, 60), Close, 56);
        DeviceUi.Label(bar, "Store", 48, DeviceUi.Ink, TextAnchor.MiddleLeft, new(0, 0), new(1, 1), new(170, 0), new(0, 0));
    }

    /// <summary>The icon (a lettered tile until the picture arrives), the name, the maker and the package.</summary>
    void Header()
    {
        icon = DeviceUi.Panel(page, "Icon", DeviceUi.Accent, new(0, 0), new(0, 0), new(Margin, 200), new(Margin + IconSize, 200 + IconSize), 52);
        initial = DeviceUi.Label(icon.transform, Initial(title), 120, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);
        titleLabel = DeviceUi.Label(page, title, 56, DeviceUi.Ink, TextAnchor.MiddleLeft, new(0, 0), new(1, 0), new(TextLeft, 205), new(-Margin, 290));
        titleLabel.fontStyle = FontStyle.Bold;
        titleLabel.enableWordWrapping = false;
        makerLabel = DeviceUi.Label(page, maker, 36, DeviceUi.Accent, TextAnchor.MiddleLeft, new(0, 0), new(1, 0), new(TextLeft, 295), new(-Margin, 345));
        DeviceUi.Label(page, packageName, 28, DeviceUi.Muted, TextAnchor.MiddleLeft, new(0, 0), new(1, 0), new(TextLeft, 350), new(-Margin, 395));
    }

    /// <summary>Three cells under the header: the rating with its reviews, the download's size, the price.</summary>
    void Facts()
    {
        facts = DeviceUi.Box(page, "Facts", new(0, 0), new(1, 0), new(Margin, FactsTop), new(-Margin, FactsTop + 110)).gameObject;
        (ratingLabel, reviewsLabel) = Fact(0);
        Text caption;
        (sizeLabel, caption) = Fact(1);
        caption.text = "Download";
        var (price, priceCaption) = Fact(2);
        (price.text, priceCaption.text) = ("Free", "Price");
    }

    (Text value, Text caption) Fact(int column)
    {
        var cell = DeviceUi.Box(facts.transform, "Fact", new(column / 3f, 0), new((column + 1) / 3f, 1));
        if (column > 0) DeviceUi.Panel(cell, "Divider", Track, new(0, 0.1f), new(0, 0.9f), new(-1, 0), new(1, 0));
        var value = DeviceUi.Label(cell, "", 40, DeviceUi.Ink, TextAnchor.MiddleCenter, new(0, 0), new(1, 0), new(12, 0), new(-12, 56));
        value.fontStyle = FontStyle.Bold;
        value.enableWordWrapping = false;
        var caption = DeviceUi.Label(cell, "", 28, DeviceUi.Muted, TextAnchor.MiddleCenter, new(0, 0), new(1, 0), new(12, 62), new(-12, 106));
        caption.enableWordWrapping = false;
        return (value, caption);
    }

    void InstallArea()
    {
        button = DeviceUi.Button(page, "", DeviceUi.Accent, Color.white, new(0, 0), new(1, 0), new(Margin, ButtonTop),
            new(-Margin, ButtonTop + ButtonHeight), Act);
        button.isMainAction = true;
        action = button.GetComponentInChildren<Text>()!;
        action.fontStyle = FontStyle.Bold;
        var bar = DeviceUi.Panel(page, "Download", Track, new(0, 0), new(1, 0), new(Margin, ButtonTop + ButtonHeight + 22),
            new(-Margin, ButtonTop + ButtonHeight + 40), 9);
        bar.raycastTarget = false;
        progressFill = DeviceUi.Panel(bar.transform, "Done", DeviceUi.Accent, new(0, 0), new(0, 1), Vector2.Zero, Vector2.Zero, 9);
        progressFill.raycastTarget = false;
        progress = bar.gameObject;
        progress.SetActive(false);
        status = DeviceUi.Label(page, "", 34, DeviceUi.Muted, TextAnchor.MiddleCenter, new(0, 0), new(1, 0),
            new(Margin, ButtonTop + ButtonHeight + 46), new(-Margin, ButtonTop + ButtonHeight + 110));
    }

    GameObject Section(string heading, float top, out Text body)
    {
        var section = DeviceUi.Box(page, heading, new(0, 0), new(1, 0), new(Margin, top), new(-Margin, top + 190));
        var headingLabel = DeviceUi.Label(section, heading, 40, DeviceUi.Ink, TextAnchor.MiddleLeft, new(0, 0), new(1, 0), new(0, 0), new(0, 56));
        headingLabel.fontStyle = FontStyle.Bold;
        body = DeviceUi.Label(section, "", 34, DeviceUi.Ink, TextAnchor.UpperLeft, new(0, 0), new(1, 1), new(0, 64), new(0, 0));
        return section.gameObject;
    }

    /// <summary>Our own app is on the phone already: a state to read, nothing to press.</summary>
    void ShowInstalledState()
    {
        button.gameObject.SetActive(false);
        facts.SetActive(false);
        about.SetActive(false);
        news.SetActive(false);
        var chip = DeviceUi.Panel(page, "Installed", new Color(0.90f, 0.94f, 0.99f), new(0, 0), new(1, 0),
            new(Margin, ButtonTop), new(-Margin, ButtonTop + ButtonHeight), 24);
        chip.raycastTarget = false;
        DeviceUi.Label(chip.transform, "✓ Installed", 44, DeviceUi.Accent, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);
    }

    void StartLookUp()
    {
        lookingUp = true;
        button.gameObject.SetActive(false);
        facts.SetActive(false);
        about.SetActive(false);
        news.SetActive(false);
        status.text = "Looking for this game…";
    }

    protected internal override void Update()
    {
        base.Update();
        // The page may open before the app has started the SDK; the look-up waits for it.
        if (lookingUp && Orvel.IsInitialized()) LookUp();
        if (downloaded >= 0) Download();
    }

    void LookUp()
    {
        lookingUp = false;
        PartnerLookup.Find(packageName, app =>
        {
            if (destroying) return;
            if (app == null) ShowNotFound();
            else
            {
                Take(app);
                status.text = "";
                ShowListing();
            }
        }, e =>
        {
            Debug.LogWarning($"store page: {packageName} not looked up: {e.Message}");
            if (!destroying) status.text = NotAvailable;
        });
    }

    void ShowNotFound()
    {
        titleLabel.text = "Game not found";
        initial.text = "?";
        icon.color = DeviceUi.Muted;
        status.text = "The store has no game with this name.";
    }

    /// <summary>Everything the store knows of the app, with its pictures as they arrive.</summary>
    void ShowListing()
    {
        titleLabel.text = title;
        initial.text = Initial(title);
        makerLabel.text = maker;
        facts.SetActive(true);
        ratingLabel.text = reviews > 0 ? StoreFigures.Rating(rating) : "New";
        reviewsLabel.text = reviews > 0 ? StoreFigures.Reviews(reviews) : "No reviews yet";
        sizeLabel.text = sizeBytes > 0 ? StoreFigures.Size(sizeBytes) : "–";
        about.SetActive(true);
        descriptionLabel.text = description;
        news.SetActive(whatsNew.Length > 0);
        newsLabel.text = whatsNew;
        PartnerLookup.LoadPicture(iconUrl, ShowIcon);
        ShowScreenshots();
        ShowAction();
    }

    /// <summary>
    /// For example "chess" gives "C", and an empty name gives "?".
    /// </summary>
    static string Initial(string name) => name.Length > 0 ? name[..1].ToUpperInvariant() : "?";

    /// <summary>Replaces the lettered tile by the app's own icon.</summary>
    void ShowIcon(Texture2D texture)
    {
        if (destroying) return;
        icon.sprite = PartnerLookup.Whole(texture);
        icon.color = Color.white;
        initial.text = "";
    }

    /// <summary>A grey slot per screenshot, in the shape of a phone held upright until its picture says otherwise.</summary>
    void ShowScreenshots()
    {
        foreach (var url in screenshotUrls)
        {
            var slot = DeviceUi.Panel(shotRow, "Screenshot", Track, new(0, 0), new(0, 0), Vector2.Zero, Vector2.Zero, 16);
            slot.raycastTarget = false;
            var picture = DeviceUi.Box(slot.transform, "Picture", Vector2.Zero, Vector2.One).gameObject.AddComponent<RawImage>();
            picture.fit = PictureFit.Fit;
            picture.raycastTarget = false;
            shots.Add((slot.rectTransform, picture));
            PartnerLookup.LoadPicture(url, texture => ShowScreenshot(picture, texture));
        }
        ArrangeScreenshots();
    }

    void ShowScreenshot(RawImage picture, Texture2D texture)
    {
        if (destroying) return;
        picture.texture = texture;
        picture.transform.parent!.GetComponent<Image>()!.color = Color.clear;
        ArrangeScreenshots();
    }

    /// <summary>
    /// Sets the screenshots side by side at the row's height, each as wide as its own shape asks, and all smaller
    /// together when the row is too narrow for them: they fit without ever being stretched.
    /// </summary>
    void ArrangeScreenshots()
    {
        const float Gap = 24, RowWidth = PageWidth - 2 * Margin;
        float height = ShotsHeight, widths = 0;
        foreach (var (_, picture) in shots) widths += height * Aspect(picture);
        float gaps = Gap * Math.Max(0, shots.Count - 1);
        float scale = widths + gaps > RowWidth ? (RowWidth - gaps) / widths : 1;
        height *= scale;
        float x = (RowWidth - (widths * scale + gaps)) / 2;
        foreach (var (slot, picture) in shots)
        {
            float width = height * Aspect(picture);
            slot.sizeDelta = new Vector2(width, height);
            slot.anchoredPosition = new Vector2(x + width / 2, ShotsHeight / 2);
            x += width + Gap;
        }
    }

    static float Aspect(RawImage picture) =>
        picture.texture is { width: > 0, height: > 0 } t ? (float)t.width / t.height : 9f / 16f;

    /// <summary>
    /// Asks DeviceApps afresh on each call, so the same method gives "Open" after an install and
    /// puts "Install" back after a failed one.
    /// </summary>
    void ShowAction()
    {
        button.gameObject.SetActive(true);
        action.text = DeviceApps.IsInstalled(packageName) ? "Open" : "Install";
    }

    void Act()
    {
        if (installing) return;
        if (DeviceApps.IsInstalled(packageName))
        {
            SimulatedDevice.Post(() => SimulatedDevice.Install().ShowGame(packageName, title, iconUrl));
            return;
        }
        installing = true;
        status.text = "";
        downloaded = 0;
        shownPercent = -1;
        progress.SetActive(true);
        Download();
    }

    /// <summary>One frame of the simulated download; at its end the install itself starts.</summary>
    void Download()
    {
        downloaded = Math.Min(1, downloaded + Time.deltaTime / DownloadSeconds);
        progressFill.rectTransform.anchorMax = new Vector2(downloaded, 1);
        int percent = (int)(downloaded * 100);
        if (percent != shownPercent)
        {
            shownPercent = percent;
            action.text = "Downloading… " + percent + " %";
            if (sizeBytes > 0) status.text = StoreFigures.Size((long)(sizeBytes * downloaded)) + " of " + StoreFigures.Size(sizeBytes);
        }
        if (downloaded < 1) return;
        downloaded = -1;
        progress.SetActive(false);
        Install();
    }

    void Install()
    {
        action.text = "Installing…";
        status.text = "";
        Orvel.InstallPartnerApp(packageName).ContinueWith(t => SimulatedDevice.Post(() => Installed(t)),
            TaskScheduler.Default);
    }

    void Installed(Task<OrvelPartnerApp> install)
    {
        installing = false;
        if (destroying) return;
        if (install.IsFaulted)
        {
            Debug.LogWarning($"store page: {packageName} not installed: {install.Exception!.GetBaseException().Message}");
            // A task wraps its failure in an AggregateException; the base exception is taken so
            // that the OrvelException pattern can match.
            status.text = install.Exception!.GetBaseException() is OrvelException { code: OrvelErrorCode.AppNotFound }
                ? "The store has no game with this name."
                : NotAvailable;
            ShowAction();
            return;
        }
        // Has to come before ShowAction, which reads the installed list to choose "Open". An
        // install without a date is recorded with the current UTC time.
        DeviceApps.Add(packageName, install.Result.GetInstallDate() ?? DateTime.UtcNow);
        status.text = title + " is installed.";
        ShowAction();
    }
}
