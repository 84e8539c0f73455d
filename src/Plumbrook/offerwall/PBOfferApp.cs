using System.Runtime.CompilerServices;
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
        widget.RewardText.text = diamondTexts.GetValue(widget.app, static app => string.Format("{0}",
            GameManager.MoneyToDiamonds(OrvelSdkHelper.ConvertOrvelRewardToCurrencyPerMinute(app.rewardConfig))));
    }

    // Worked out once per app: entries show the same apps again and again as the list scrolls.
    static readonly ConditionalWeakTable<IRewardedApp, string> diamondTexts = new();
}
