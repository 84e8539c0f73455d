using Velmora.Corvana;

namespace Velmora.Frontend;

/// <summary>The blocking update dialog: its only ways out are the store page and quitting; the back key quits.</summary>
public sealed class ForceUpdateDialog : Behaviour
{
    DialogBase? dialog;

    protected internal override void Awake() => dialog = GetComponent<DialogBase>();

    public void OnUpdateNow() => Application.OpenURL(RatingDialog.StorePagePrefix + Application.identifier);

    public void Close() => Application.Quit();

    protected internal override void Update()
    {
        if (this.BackPressed()) Close();
    }

    /// <summary>Back from the store without updating, the player may go there again.</summary>
    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && dialog?.PrimaryButton != null) dialog.PrimaryButton.interactable = dialog.PrimaryButtonDefaultInteractable;
    }
}
