namespace Velmora.Corvana;

/// <summary>A passive view for an extra entry that a game adds to the offerwall's list.</summary>
public sealed class SpecialOfferWidget : Behaviour
{
    public RawImage? image;
    public Button? button;
    public Text? title;
    public Text? description;
    public Text? buttonText;
}
