/*
 * Builds the hidden offerwall and returns its dialog. Build registers the entry templates, lays
 * out the intro and the scrolling list, then gives OfferwallScreen the list and both templates to
 * make entries from. Back is wired to the screen's Close.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>The offerwall: a full screen with the list of partner games, asleep until a button shows it.</summary>
public static class OfferwallScreenBuilder
{
    public const string Name = "Offerwall";

    /// <summary>Builds the screen under the canvas, hidden; returns its dialog base.</summary>
    public static DialogBase Build(Transform canvas)
    {
        // Must run before the two Load calls below, which ask for the templates by name.
        PartnerAppEntries.Register();
        var screen = FullScreen(canvas, Name, "Play & earn");
        var root = screen.root.gameObject;
        root.SetActive(false);
        var dialog = root.AddComponent<DialogBase>();
        var offerwall = root.AddComponent<OfferwallScreen>();
        var holder = root.AddComponent<HRO_Offerwall>();
        holder.offerwall = offerwall;

        var intro = Stretch(screen.body, "Intro", Theme.Margin, Theme.Gap, Theme.Margin, 0).Top(80);
        Label(intro, $"Play a partner game, earn {Theme.DiamondGlyph} for every minute you play.", Theme.CaptionSize,
            Theme.Muted, TextAnchor.MiddleLeft);
        var listArea = Stretch(screen.body, "List Area", Theme.Margin / 2, 110, Theme.Margin / 2, 0);
        var list = ScrollList(listArea, "Partner Apps", spacing: Theme.Gap);
        // The list area is inset by half a Margin and this padding adds the other half, so entries
        // sit a full Margin from the edges.
        list.content!.gameObject.GetComponent<VerticalLayoutGroup>()!.padding =
            new RectOffset((int)(Theme.Margin / 2), (int)(Theme.Margin / 2), 0, (int)Theme.Margin);

        offerwall.Content = list.content;
        offerwall.ScrollRect = list;
        var entries = Box(list.content, "Entries").gameObject.AddComponent<VirtualList>();
        entries.scrollRect = list;
        // The layout group spaces only the content's direct children, so entries inside this box
        // need the Gap given again.
        entries.spacing = Theme.Gap;
        offerwall.List = entries;
        offerwall.PartnerAppPrototype = Resources.Load(PartnerAppEntries.OfferTemplate);
        offerwall.InstalledAppPrototype = Resources.Load(PartnerAppEntries.InstalledTemplate);
        offerwall.loadingSpinner = Spinner(screen.body, "Loading").gameObject;
        screen.back.onClick.AddListener(offerwall.Close);
        return dialog;
    }
}
