/*
 * Puts the sheet together from the shared dialog layout: the switch, its caption and the slider
 * are created here and handed to a SoundSettingsSheet, which reacts to them, while the caller gets
 * the dialog back to show it.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>Builds the sound settings sheet: "Sound", the on/off switch, the volume slider and "Done".</summary>
public static class SoundSettingsBuilder
{
    public static DialogBase Build(Transform canvas)
    {
        var parts = Dialog(canvas, "Sound Settings", "Sound", "Taps, rewards and a soft tune in the room.", "Done", null, 860);
        var dialog = GameDialogs.Make(parts.root.gameObject, parts.primary);
        dialog.ClosesWith(parts.primary);
        var sheet = parts.root.gameObject.AddComponent<SoundSettingsSheet>();
        var toggle = Button(parts.card, "Sound Switch", Theme.PrimaryLight, Theme.Primary);
        toggle.rectTransform.Sized(Theme.ButtonHeight);
        // Places 2, 3 and 4 are filled in ascending order, so each insertion leaves the earlier
        // ones alone: switch, volume label, slider.
        toggle.rectTransform.SetSiblingIndex(2);
        sheet.onOffSwitch = toggle;
        sheet.onOffLabel = toggle.Caption();
        var volumeLabel = Paragraph(parts.card, "Volume Label", "Volume", Theme.CaptionSize, Theme.Muted, TextAnchor.MiddleLeft, FontStyle.Bold);
        volumeLabel.rectTransform.Sized(48);
        volumeLabel.rectTransform.SetSiblingIndex(3);
        var row = Box(parts.card, "Volume").Sized(80);
        row.SetSiblingIndex(4);
        sheet.volumeSlider = Slider(row, SoundSettings.DefaultVolume);
        return dialog;
    }
}
