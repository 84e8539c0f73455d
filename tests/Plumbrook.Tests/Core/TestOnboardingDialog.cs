using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

/// <summary>An onboarding dialog whose condition the test sets, counting how often it was asked.</summary>
public sealed class TestOnboardingDialog : OnboardingDialog
{
    public bool show;
    public int asked;

    public override bool ShouldShow()
    {
        asked++;
        return show;
    }

    /// <summary>A hidden dialog object under the parent, with or without its dialog base.</summary>
    public static TestOnboardingDialog Create(string name, bool show, Plumbrook.Platform.Transform? parent = null,
        bool withDialogBase = true)
    {
        var go = new Plumbrook.Platform.GameObject(name);
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent);
        var dialog = go.AddComponent<TestOnboardingDialog>();
        dialog.show = show;
        if (withDialogBase) go.AddComponent<DialogBase>();
        return dialog;
    }
}
