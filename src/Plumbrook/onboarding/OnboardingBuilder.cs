using Velmora.Corvana;
using static UiBuild;

namespace Velmora.Frontend;

/// <summary>
/// Builds the onboarding chain's dialogs (terms, usage access, the two welcome bonuses) in the theme. Each is made
/// hidden, with its dialog base and its behaviour wired as an editor would, and shows when the chain shows it.
/// </summary>
public static class OnboardingBuilder
{
    static readonly string Link = HexOf(Theme.Primary);

    static string HexOf(Color color)
    {
        Color32 c = color;
        return $"#{c.r:X2}{c.g:X2}{c.b:X2}";
    }

    public const string TermsMessage =
        "Before you start, please read and accept our {0} and our {1}. Plumbrook pays you for the time you play " +
        "partner games, so it shares which games you play with its partners.";

    public static TermsOfServiceDialog Terms(Transform parent)
    {
        var parts = Dialog(parent, "Terms Of Service Dialog", "Welcome to Plumbrook",
            string.Format(TermsMessage, LinkText(TermsOfServiceDialog.TermsLinkId, "Terms of Service"),
                LinkText(TermsOfServiceDialog.PrivacyPolicyLinkId, "Privacy Policy")),
            "Accept", "Decline");
        var terms = Hidden<TermsOfServiceDialog>(parts);
        var links = parts.message.gameObject.AddComponent<TextLinkHandler>();
        links.OnClickedLink.AddListener(terms.OnClickedLink);
        var note = Paragraph(parts.card, "Link Note", "", Theme.CaptionSize, Theme.Accent, TextAnchor.UpperCenter);
        note.rectTransform.SetSiblingIndex(2);
        note.gameObject.SetActive(false);
        parts.root.gameObject.AddComponent<LinkNotOpenedNote>().note = note;
        return terms;
    }

    static string LinkText(string id, string text) => $"<link=\"{id}\"><color={Link}><u>{text}</u></color></link>";

    public static UsagePermissionDialog UsagePermission(Transform parent)
    {
        var parts = Dialog(parent, "Usage Permission Dialog", "Allow usage access",
            "Plumbrook pays you for the minutes you play partner games. To count them, it needs usage access: " +
            "turn on the switch for Plumbrook on the next screen.",
            "Go to settings", "Decline");
        var picture = Box(parts.card, "Picture").Sized(360);
        picture.SetSiblingIndex(1);
        var image = Fill(Centred(picture, "Image", new Vector2(313, 360)), Color.white);
        var dialog = Hidden<UsagePermissionDialog>(parts);
        dialog.Granted = OnboardingPictures.UsageAccess(granted: true);
        dialog.Ungranted = OnboardingPictures.UsageAccess(granted: false);
        dialog.Image = image;
        image.sprite = dialog.Ungranted;
        return dialog;
    }

    /// <summary>The kit's welcome bonus, shown as money; its button is bound here, as the scene binds it.</summary>
    public static WelcomeBonusDialog WelcomeBonus(Transform parent)
    {
        var (dialog, parts) = Welcome<WelcomeBonusDialog>(parent, "Welcome Bonus Dialog",
            "Thanks for joining! Your start bonus is already in your wallet.", withDiamond: false);
        parts.primary!.onClick.AddListener(dialog.OnGrantBonus);
        return dialog;
    }

    /// <summary>The house game's welcome bonus, shown as diamonds; the dialog binds its own button.</summary>
    public static PB_WelcomeDialog HouseWelcomeBonus(Transform parent) =>
        Welcome<PB_WelcomeDialog>(parent, "PB Welcome Dialog",
            "Thanks for joining! Here are your first diamonds to make your room a home.", withDiamond: false).dialog;

    static (T dialog, DialogParts parts) Welcome<T>(Transform parent, string name, string message, bool withDiamond)
        where T : WelcomeBonusDialog, new()
    {
        var parts = Dialog(parent, name, "Welcome bonus!", message, "Collect", null);
        var figure = Box(parts.card, "Bonus").Sized(Theme.FigureSize * 1.6f);
        figure.SetSiblingIndex(2);
        var row = Row(figure, 16);
        row.childForceExpandWidth = false;
        row.childAlignment = TextAnchor.MiddleCenter;
        var bonus = Paragraph(figure, "Bonus Text", "", Theme.FigureSize, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        if (withDiamond)
            Paragraph(figure, "Diamond", Theme.DiamondGlyph, Theme.FigureSize, alignment: TextAnchor.MiddleCenter);
        var dialog = Hidden<T>(parts);
        dialog.BonusText = bonus;
        return (dialog, parts);
    }

    /// <summary>
    /// The character choice: a picture of each character to tap, and a button that confirms the choice and closes
    /// the dialog, usable once a character is chosen.
    /// </summary>
    public static CharacterSelection Character(Transform parent)
    {
        var parts = Dialog(parent, "Character Selection", "Who lives here?",
            "Choose the character who moves into your room. You pick once, so take your time.", "Let's go", null);
        var confirm = parts.primary!;
        confirm.interactable = false;
        var options = Box(parts.card, "Characters").Sized(420);
        options.SetSiblingIndex(2);
        Row(options);
        var selection = Hidden<CharacterSelection>(parts);
        var choice = parts.root.gameObject.AddComponent<CharacterChoice>();
        choice.confirm = confirm;
        (choice.maleFrame, choice.malePicture) = CharacterOption(options, "Male", OnboardingPictures.Portrait(female: false),
            () => selection.SelectCharacterType((int)ActorType.Male));
        (choice.femaleFrame, choice.femalePicture) = CharacterOption(options, "Female", OnboardingPictures.Portrait(female: true),
            () => selection.SelectCharacterType((int)ActorType.Female));
        var dialog = parts.root.gameObject.GetComponent<DialogBase>()!;
        confirm.onClick.AddListener(() => dialog.Close());
        return selection;
    }

    /// <summary>
    /// A framed picture of one character on a round backdrop, with its name under it; returns the frame, which
    /// shows the choice, and the picture.
    /// </summary>
    static (Image frame, Image picture) CharacterOption(Transform row, string name, Sprite portrait, Action select)
    {
        var frame = Box(row, name + " Option");
        var frameImage = Fill(frame, Theme.Track, Theme.CardRadius, blocksTaps: true);
        var button = frame.gameObject.AddComponent<Button>();
        button.targetGraphic = frameImage;
        button.colors = Theme.ButtonColors;
        button.onClick.AddListener(select);
        var inside = Stretch(frame, "Inside", 8, 8, 8, 8);
        Fill(inside, Theme.Card, Theme.CardRadius - 8);
        var backdrop = Pinned(inside, "Backdrop", new Vector2(0.5f, 0), new Vector2(260, 260), new Vector2(0, 28));
        Fill(backdrop, Theme.PrimaryLight, 130);
        var picture = Fill(Stretch(backdrop, "Portrait"), Color.white);
        picture.sprite = portrait;
        Label(Stretch(inside, "Name", 0, 300, 0, 16), name, Theme.ButtonSize, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        return (frameImage, picture);
    }

    /// <summary>
    /// Hides the freshly made dialog, then gives it its dialog base (with the card's buttons) and its behaviour,
    /// so both wake with their fields set when the dialog first shows.
    /// </summary>
    internal static T Hidden<T>(DialogParts parts) where T : Behaviour, new()
    {
        var go = parts.root.gameObject;
        go.SetActive(false);
        var dialog = go.AddComponent<DialogBase>();
        dialog.PrimaryButton = parts.primary;
        dialog.SecondaryButton = parts.secondary;
        return go.AddComponent<T>();
    }
}
