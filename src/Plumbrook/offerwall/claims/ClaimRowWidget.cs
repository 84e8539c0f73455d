namespace Velmora.Corvana;

/// <summary>One claim in the claims list: the game and the session, its state, and what it brought or why not.</summary>
public sealed class ClaimRowWidget : Behaviour
{
    public Text? game, session, state, outcome;
    public Image? statePill;

    public void Show(OrvelClaim pClaim, string pGame)
    {
        if (game != null) game.text = pGame;
        if (session != null) session.text = "Session of " + ClaimsScreen.SessionDate(pClaim.startedAt) + " · " +
                                            CreditedPlayTime.Clock(pClaim.seconds) + " on the phone";
        if (state != null) state.text = ClaimTexts.Status(pClaim.status);
        if (outcome != null) outcome.text = ClaimTexts.Outcome(pClaim);
        bool credited = pClaim.status is OrvelClaim.Credited or OrvelClaim.PartlyCredited;
        if (statePill != null) statePill.color = credited ? Theme.PrimaryLight : Theme.Track;
        if (state != null) state.color = credited ? Theme.Primary : Theme.Ink;
    }
}
