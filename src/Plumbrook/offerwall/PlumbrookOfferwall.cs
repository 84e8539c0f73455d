using Velmora.Corvana;

/// <summary>Shows a piece of the house game that belongs to the offerwall only while the offerwall SDK runs.</summary>
public sealed class PlumbrookOfferwall : Behaviour
{
    public GameObject? offerwall;

    protected internal override void Update()
    {
        if (offerwall == null) return;
        bool running = Orvel.IsInitialized();
        if (offerwall.activeSelf != running) offerwall.SetActive(running);
    }
}
