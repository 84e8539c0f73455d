namespace Velmora.Corvana;

/// <summary>A plain notice that payouts are switched off; back or its button closes it.</summary>
public class DisablePayoutDialog : Behaviour
{
    protected internal override void Update()
    {
        if (Input.backPressed) Close();
    }

    public void Close() => gameObject.SetActive(false);
}
