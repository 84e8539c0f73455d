namespace Velmora.Corvana;

/// <summary>Says that the balance does not reach the voucher's price; its button and back close it.</summary>
public class PayoutNotEnoughCoinsDialog : Behaviour
{
    public DialogBase? Dialog;

    protected internal override void Start()
    {
        Dialog = GetComponent<DialogBase>();
        if (Dialog != null) Dialog.OnNavigateBack += OnPositiveButtonClick;
    }

    public void OnPositiveButtonClick() => Dialog?.Close();
}
