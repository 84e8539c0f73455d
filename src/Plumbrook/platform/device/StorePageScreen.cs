/*
 * Shows one package in one of three ways, chosen at the end of Layout: our own app gets a fixed
 * chip, a page with a description gets its picture and button at once, and a page without one
 * waits in Update for the SDK and then looks the package up. Describe has to run before the
 * layout, which reads its fields. Answers from the look-up, the picture download and the install
 * arrive later on the main thread, possibly after the page has gone, so they check destroying
 * before they touch its controls.
 */
namespace Plumbrook.Platform;

/// <summary>
/// A store page: the app's name and description, and a button that installs or opens it. A page opened by a bare
/// address looks the app up first and offers nothing to install when the store has no such game; our own app's
/// page shows that it is installed.
/// </summary>
internal sealed class StorePageScreen : DeviceScreen
{
    const string NotAvailable = "This game is not available right now. Please try again later.";

    string packageName = "", title = "", description = "", iconUrl = "";
    Text action = null!, status = null!, titleLabel = null!, descriptionLabel = null!, initial = null!;
    Image icon = null!;
    Button button = null!;
    /// <summary>
    /// installing makes Act ignore presses while an install runs; lookingUp is true only from
    /// StartLookUp until the request goes out.
    /// </summary>
    bool installing, lookingUp;

    public void Describe(string pPackageName, string pTitle, string pDescription, string pIconUrl = "")
    {
        packageName = pPackageName;
        title = pTitle;
        description = pDescription;
        iconUrl = pIconUrl;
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
        descriptionLabel = DeviceUi.Label(root, description, 42, DeviceUi.Ink, TextAnchor.UpperLeft, new(0, 0), new(1, 0), new(60, 760), new(-60, 1060));
        button = DeviceUi.Button(root, "", DeviceUi.Accent, Color.white, new(0, 0), new(1, 0), new(60, 520), new(-60, 640), Act);
        action = button.GetComponentInChildren<Text>()!;
        status = DeviceUi.Label(root, "", 36, DeviceUi.Muted, TextAnchor.MiddleCenter, new(0, 0), new(1, 0), new(60, 660), new(-60, 740));
        // Our own app has to be tested first: a store address opens it with an empty description
        // too, which would otherwise send it to the partner look-up.
        if (isOwnApp) ShowInstalledState();
        else if (description.Length == 0) StartLookUp();
        else
        {
            // An address that is not http or https, the empty default included, loads nothing, and
            // the lettered tile stays.
            PartnerLookup.LoadPicture(iconUrl, ShowIcon);
            ShowAction();
        }
    }

    /// <summary>Our own app is on the phone already: a state to read, nothing to press.</summary>
    void ShowInstalledState()
    {
        button.gameObject.SetActive(false);
        var chip = DeviceUi.Panel(root, "Installed", new Color(0.90f, 0.94f, 0.99f), new(0, 0), new(1, 0),
            new(60, 520), new(-60, 640), 24);
        chip.raycastTarget = false;
        DeviceUi.Label(chip.transform, "✓ Installed", 44, DeviceUi.Accent, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// Only marks the look-up as wanted; Update sends it. The button stays hidden until ShowFound
    /// brings it back through ShowAction.
    /// </summary>
    void StartLookUp()
    {
        lookingUp = true;
        button.gameObject.SetActive(false);
        status.text = "Looking for this game…";
    }

    protected internal override void Update()
    {
        base.Update();
        // The page may open before the app has started the SDK; the look-up waits for it.
        if (lookingUp && Orvel.IsInitialized()) LookUp();
    }

    void LookUp()
    {
        // Cleared before the request, so that the next frame's Update does not send a second one.
        lookingUp = false;
        PartnerLookup.Find(packageName, app =>
        {
            if (destroying) return;
            if (app == null) ShowNotFound();
            else ShowFound(app);
        }, e =>
        {
            Debug.LogWarning($"store page: {packageName} not looked up: {e.Message}");
            // The warning above is logged even for a closed page; only the label needs a living
            // one. The button remains hidden, as there is no app to install.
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

    /// <summary>
    /// Keeps the name and icon address in the fields as well as on the labels, because Act later
    /// hands them to ShowGame.
    /// </summary>
    void ShowFound(OrvelPartnerApp app)
    {
        titleLabel.text = title = app.GetName();
        initial.text = Initial(title);
        descriptionLabel.text = description = app.GetDescription();
        status.text = "";
        PartnerLookup.LoadPicture(iconUrl = app.GetIconURL(), ShowIcon);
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
            // ShowGame closes this page to make room for the game, so it is posted to the device's
            // next update instead of running inside the button's own press. Install returns the
            // device already in place when its scene is loaded.
            SimulatedDevice.Post(() => SimulatedDevice.Install().ShowGame(packageName, title, iconUrl));
            return;
        }
        installing = true;
        action.text = "Installing…";
        // The continuation may run on a pool thread, so the outcome is posted to the main thread
        // before any control is touched. The task has finished by then, and reading its result
        // does not block.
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
