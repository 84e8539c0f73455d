/*
 * Builds the screen from top to bottom as one column: a card with the versions, a card with the
 * download, then a row of buttons. The service and the screen component share the root object, and
 * the labels and bar made here go into the component's fields, which its Update fills. Both
 * buttons call the component rather than the service, so the last error is cleared before each
 * attempt.
 */
using static UiBuild;

namespace Velmora.Frontend;

/// <summary>Builds the in-app update demo: a full screen with the versions, the status, the download and two actions.</summary>
public static class UpdateDemoBuilder
{
    public static UpdateDemoScreen Build(Transform parent)
    {
        var screen = FullScreen(parent, "Update Demo Screen", "In-app update");
        screen.back.gameObject.SetActive(false);
        var page = Stretch(screen.body, "Page");
        Column(page, Theme.Gap, new RectOffset((int)Theme.Margin, (int)Theme.Margin, (int)Theme.Margin, 0));
        var service = screen.root.gameObject.AddComponent<AppUpdateService>();
        var demo = screen.root.gameObject.AddComponent<UpdateDemoScreen>();
        // The service was added first, so the component's own lookup in OnEnable would find this
        // same one.
        demo.service = service;

        var versions = Card(page, "Versions", 200);
        Column(versions, 8);
        Paragraph(versions, "Installed Version",
            $"Installed: version {Application.versionCode} ({Application.version})", Theme.BodySize);
        // Stays empty until the first Update, where the reported version differs from the initial
        // -1.
        demo.storeVersion = Paragraph(versions, "Store Version", "", Theme.BodySize);

        var download = Card(page, "Update", 300);
        Column(download, 16);
        demo.status = Paragraph(download, "Status", "", Theme.BodySize, style: FontStyle.Bold);
        demo.downloaded = Paragraph(download, "Downloaded", "", Theme.BodySize);
        // Filled by share: 5 of 20 bytes gives 0.25, and an unknown total of 0 gives 0.
        demo.progress = ProgressBar(Box(download, "Progress").Sized(22), "Download Bar", Theme.Primary);
        demo.error = Paragraph(download, "Error", "", Theme.CaptionSize, Theme.Accent);

        var actions = Stretch(Box(page, "Actions").Sized(Theme.ButtonHeight), "Buttons");
        Row(actions);
        SecondaryButton(actions, "Check again").onClick.AddListener(demo.CheckForUpdate);
        PrimaryButton(actions, "Start update").onClick.AddListener(demo.StartUpdate);
        return demo;
    }
}
