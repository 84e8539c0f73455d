/*
 * Fills the screen browser's list: each entry pairs a scene name and a description with the
 * delegate that builds the screen. Register hands these to ScreenBrowser.Add one by one and keeps
 * nothing itself. Most entries pass a sample's method without calling it, while the face check and
 * partner game entries call a helper that returns the delegate. The partner games come last, from
 * the table in PartnerGameSamples, so their names and packages are edited there and not here.
 */
using Plumbrook;
using Plumbrook.PartnerGames;
using Velmora.Frontend;

/// <summary>
/// The screens the browser knows, one line each. Each sample's builder and data live beside the screen it shows.
/// </summary>
internal static class SampleScenes
{
    /// <summary>
    /// Runs no builder by itself, since a method name without parentheses only makes a delegate. A
    /// new screen needs a parameterless build method and a name not yet used here, because the name
    /// is what --scene goes by.
    /// </summary>
    public static void Register()
    {
        ScreenBrowser.Add("gallery", "Every control of the UI toolkit", GalleryScene.Build);
        ScreenBrowser.Add("theme", "The palette, type sizes, buttons, a screen header and a dialog", ThemeSample.Build);
        ScreenBrowser.Add("game", "The game screen over the room: diamonds, next piece, the ways to earn and cash out", GameScreenSample.Build);
        // A builder takes no arguments, so each variant of a screen needs its own method: the
        // three arrange scenes differ only in which method of ArrangeSamples they pass.
        ScreenBrowser.Add("arrange", "Arranging the room: the coffee table held over free floor, its ghost showing it fits", ArrangeSamples.Fits);
        ScreenBrowser.Add("arrange-blocked", "Arranging the room: the coffee table held over the sofa, its ghost showing it does not fit", ArrangeSamples.Blocked);
        ScreenBrowser.Add("arrange-room", "Arranging the room with every piece in, the layout kept in the data directory", ArrangeSamples.Room);
        ScreenBrowser.Add("sound", "The sound settings: on or off, and the volume", SoundSamples.Settings);
        ScreenBrowser.Add("room", "The room with every piece of furniture, the character walking and its speech balloon", RoomSample.Build);
        ScreenBrowser.Add("levelup", "The level-up dialog with the new piece's rendered picture", ProgressionSampleScenes.LevelUp);
        ScreenBrowser.Add("levelup-batch", "One level-up presenting the six pieces a session reached at once", ProgressionSampleScenes.LevelUpBatch);
        // These three names differ only by a number, so the method tells them apart: progression
        // builds Earnings, progression2 NextPiece and progression3 AllPieces.
        ScreenBrowser.Add("progression", "Total earnings and the five level marks", ProgressionSampleScenes.Earnings);
        ScreenBrowser.Add("progression2", "The next piece with its progress and the Buy button", ProgressionSampleScenes.NextPiece);
        ScreenBrowser.Add("progression3", "Every piece as a step of the room's path", ProgressionSampleScenes.AllPieces);
        ScreenBrowser.Add("review", "The dialog that leads a player who can cash out to the store review", ReviewDialogSample.Build);
        ScreenBrowser.Add("terms", "Terms of service with its two document links", OnboardingSamples.Terms);
        ScreenBrowser.Add("usage", "Usage access, its phone picture switching on and off", OnboardingSamples.Usage);
        ScreenBrowser.Add("welcome", "The kit's welcome bonus, shown as money", OnboardingSamples.Welcome);
        ScreenBrowser.Add("welcome-diamonds", "The house game's welcome bonus, shown as diamonds", OnboardingSamples.WelcomeDiamonds);
        ScreenBrowser.Add("character", "The choice of the character who lives in the room", OnboardingSamples.Character);
        ScreenBrowser.Add("forceupdate", "The blocking update dialog of an outdated install", OnboardingSamples.ForceUpdate);
        ScreenBrowser.Add("error", "The generic error dialog", OnboardingSamples.Error);
        ScreenBrowser.Add("fatal", "The fatal error dialog, whose only way out is quitting", OnboardingSamples.Fatal);
        ScreenBrowser.Add("rating", "The prompt to rate the app in the store", OnboardingSamples.Rating);
        ScreenBrowser.Add("update-demo", "The store's in-app update, downloading the next version", OnboardingSamples.UpdateDemo);
        // PayoutSamples builds this scene and the ten after it, through verification-later, so a
        // change to what its methods share can reach the history and face check scenes too.
        ScreenBrowser.Add("payout", "Cash out: the balance and the vouchers by category", PayoutSamples.Screen);
        ScreenBrowser.Add("payout-email", "Cash out: the e-mail dialog with an address that is not valid yet", PayoutSamples.Email);
        ScreenBrowser.Add("payout-confirm", "Cash out: the confirmation before a voucher is sent", PayoutSamples.Confirm);
        ScreenBrowser.Add("payout-success", "Cash out: the success dialog with its receipt", PayoutSamples.Success);
        ScreenBrowser.Add("payout-notenough", "Cash out: a voucher the balance does not reach", PayoutSamples.NotEnough);
        ScreenBrowser.Add("payout-disabled", "Cash out: the notice that payouts are paused", PayoutSamples.Disabled);
        ScreenBrowser.Add("history", "Cash out: the player's earlier payouts", PayoutSamples.History);
        // Unlike the lines above, Verification is called right here, and what it returns becomes
        // the builder. The lambda names the dialog to show without needing one yet: it is read
        // from m only when the lambda runs. The four face check scenes differ in this choice
        // alone.
        ScreenBrowser.Add("verification-consent", "Face check: the consent dialog", PayoutSamples.Verification(m => m.MainDialog));
        ScreenBrowser.Add("verification-error", "Face check: it did not work, try again", PayoutSamples.Verification(m => m.ErrorDialog));
        ScreenBrowser.Add("verification-success", "Face check: verified", PayoutSamples.Verification(m => m.SuccessDialog));
        ScreenBrowser.Add("verification-later", "Face check: try again later", PayoutSamples.Verification(m => m.TryAgainLaterDialog));
        ScreenBrowser.Add("offerwall", "Partner games to play and earn, with the play time credited so far", OfferwallSamples.Offerwall);
        ScreenBrowser.Add("offerwall-video", "The offerwall with the first offer's video playing in its banner", OfferwallSamples.OfferwallWithVideo);
        ScreenBrowser.Add("store", "A partner game's store page: rating, size, screenshots, what's new and the install", OfferwallSamples.StorePage);
        ScreenBrowser.Add("recommendation", "One partner game pitched full screen, with its video and a countdown", OfferwallSamples.Recommendation);
        ScreenBrowser.Add("usagewallet", "The installed partner games and what each has earned", OfferwallSamples.UsageWallet);
        ScreenBrowser.Add("claim-sheet", "Missing coins? A game's sessions, the phone's time beside the time counted", ClaimSamples.Sheet);
        ScreenBrowser.Add("claim-sheet-sent", "Missing coins? The sessions that fell short, sent, with how each claim ended", ClaimSamples.SheetSent);
        ScreenBrowser.Add("claims", "The player's claims of missing play time and how each ended", ClaimSamples.List);
        // One scene for each row of the table, in the table's order: the row starting with
        // "partner-hop" becomes the scene of that name. A row added there appears here without
        // further change.
        foreach (var (scene, packageName) in PartnerGameSamples.ByMechanic)
        {
            // Looked up while registering, for the description only, so the shelf has to answer
            // for each package in the table by then. The opened scene asks the shelf again for the
            // title it shows.
            var look = PartnerGameShelf.ForPackage(packageName);
            // Open only wraps the package name in a delegate here. Running that delegate stages
            // the scene and adds a component, whose Start then installs the phone and shows the
            // game.
            ScreenBrowser.Add(scene, $"A partner game on the phone, {look.Title}: {look.Mechanic} rules", PartnerGameSamples.Open(packageName));
        }
    }
}
