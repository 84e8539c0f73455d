using Plumbrook.PartnerGames;

namespace Plumbrook.PartnerGames.Tests;

/// <summary>Steps a game as the phone does: a press in one step, then seconds of nothing.</summary>
internal static class Play
{
    public static GameLook Look(string packageName) => PartnerGameShelf.Find(packageName)!;

    public static void Press(this MiniGame game, GameInput input) => game.Step(input);

    public static void Wait(this MiniGame game, float seconds)
    {
        for (int i = 0, n = (int)MathF.Ceiling(seconds / MiniGame.StepSeconds); i < n; i++) game.Step(default);
    }
}
