using Velmora.Corvana;

/// <summary>The house game counts in diamonds: the entry's reward per minute shows as diamonds, not money.</summary>
public sealed class PBOfferApp : Behaviour
{
    public PartnerAppWidget? widget;

    protected internal override void Awake()
    {
        widget ??= GetComponent<PartnerAppWidget>();
        if (widget != null) widget.onAfterUiUpdate += ShowRewardInDiamonds;
    }

    void ShowRewardInDiamonds()
    {
        if (widget?.RewardText == null || widget.app == null) return;
        var perMinute = OrvelSdkHelper.ConvertOrvelRewardToCurrencyPerMinute(widget.app.rewardConfig);
        widget.RewardText.text = string.Format("{0}", GameManager.MoneyToDiamonds(perMinute));
    }
}
