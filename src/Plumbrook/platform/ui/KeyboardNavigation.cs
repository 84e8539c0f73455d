using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// The keyboard's way through what shows: Tab and Shift+Tab move a focus ring over the controls a player can
/// reach (those of the top screen or dialog, list entries scrolled into view), the arrows move to the nearest one
/// that way, Enter and Space press the focused one. The ring shows once a key moved it and hides at a press of the
/// pointer, which moves the focus to the control pressed, so Tab goes on from there; when the focused control can
/// no longer be reached (a dialog opened over it, its screen closed) the focus lands on the main action of what
/// shows now.
/// </summary>
internal sealed class KeyboardNavigation
{
    /// <summary>How far the ring stands off the control's edge, and its thickness, in points.</summary>
    const float RingGap = 3, RingWidth = 3;

    readonly List<Selectable> candidates = new();
    Selectable? focused;
    bool ringShown;
    FocusRing? ring;

    public Selectable? focus => focused;

    /// <summary>What plays with the arrows, Enter and Space itself (a game), so they move and press nothing else unless Tab asked.</summary>
    static Behaviour? keysTakenBy;

    public static void TakeKeys(Behaviour owner) => keysTakenBy = owner;

    public static void GiveBackKeys(Behaviour owner)
    {
        if (keysTakenBy == owner) keysTakenBy = null;
    }

    // Only while its owner lives in a loaded scene: a torn-down engine leaves nothing holding the keys.
    static bool KeysTaken => keysTakenBy is { destroyed: false } owner && owner.gameObject.scene.isLoaded && owner.isActiveAndEnabled;

    /// <summary>A press of the pointer on what <paramref name="hit"/> belongs to.</summary>
    public void Pressed(GameObject? hit)
    {
        ringShown = false;
        var control = hit?.GetComponentInParent<Selectable>();
        focused = control is not null and not Scrollbar && Reachable(control) ? control : null;
    }

    public void Update(EventSystem events)
    {
        if (focused != null && (focused.destroyed || !Reachable(focused)))
        {
            focused = null;
            if (ringShown) Land(events);
        }
        if (KeysTaken) HandleTakenKeys(events);
        else if (!TypingInField(events)) HandleKeys(events);
        ShowRing();
    }

    void HandleKeys(EventSystem events)
    {
        bool tab = KeyDown(KeyCode.Tab);
        var direction = ArrowDirection();
        bool press = KeyDown(KeyCode.Return) || KeyDown(KeyCode.Space);
        if (!tab && direction == Vector2.Zero && !press) return;
        if (focused == null)
        {
            // The first key lands, and shows where it landed; Enter and Space also press it.
            Land(events);
            if (focused == null) return;
        }
        else if (tab) MoveInOrder(events, Backwards() ? -1 : 1);
        else if (direction != Vector2.Zero) MoveToward(events, direction);
        ringShown = true;
        if (press && !tab) Press(focused!);
    }

    static bool Backwards() => KeyHeld(KeyCode.LeftShift) || KeyHeld(KeyCode.RightShift);

    /// <summary>
    /// A game keeps the arrows, Space and Enter, yet its page stays reachable by keys: Tab brings the ring over the
    /// page's controls and Enter presses the one it is on, until the arrows or Space play the game again.
    /// </summary>
    void HandleTakenKeys(EventSystem events)
    {
        if (KeyDown(KeyCode.Tab))
        {
            if (focused == null) Land(events);
            else MoveInOrder(events, Backwards() ? -1 : 1);
            ringShown = focused != null;
        }
        else if (ArrowDirection() != Vector2.Zero || KeyDown(KeyCode.Space)) ringShown = false;
        else if (ringShown && focused != null && KeyDown(KeyCode.Return)) Press(focused);
    }

    /// <summary>An input field being typed in keeps Enter, Space and the arrows; Tab still leaves it.</summary>
    bool TypingInField(EventSystem events)
    {
        if (events.currentSelectedGameObject?.GetComponent<InputField>() is not { isFocused: true }) return false;
        if (KeyDown(KeyCode.Tab))
        {
            MoveInOrder(events, Backwards() ? -1 : 1);
            ringShown = true;
        }
        return true;
    }

    // Read past the block that keeps keys from the app while a phone page covers it: the focus serves whatever
    // shows, the phone's own pages too, and only what a tap would reach can have it.
    static bool KeyDown(KeyCode key) => Input.frame.down.Contains(key);

    static bool KeyHeld(KeyCode key) => Input.frame.held.Contains(key) || Input.frame.down.Contains(key);

    static Vector2 ArrowDirection()
    {
        if (KeyDown(KeyCode.DownArrow)) return new Vector2(0, 1);
        if (KeyDown(KeyCode.UpArrow)) return new Vector2(0, -1);
        if (KeyDown(KeyCode.RightArrow)) return new Vector2(1, 0);
        if (KeyDown(KeyCode.LeftArrow)) return new Vector2(-1, 0);
        return Vector2.Zero;
    }

    /// <summary>The main action of what shows, else its first control in reading order.</summary>
    void Land(EventSystem events)
    {
        Gather();
        if (candidates.Count == 0) return;
        var main = candidates.Find(c => c.isMainAction);
        Focus(events, main ?? candidates[0]);
    }

    void MoveInOrder(EventSystem events, int step)
    {
        Gather();
        if (candidates.Count == 0) return;
        int at = focused != null ? candidates.IndexOf(focused) : -1;
        int next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : (at + step + candidates.Count) % candidates.Count;
        Focus(events, candidates[next]);
    }

    /// <summary>The nearest control whose middle lies that way, counting a step aside twice as far as one ahead.</summary>
    void MoveToward(EventSystem events, Vector2 direction)
    {
        Gather();
        var from = focused!.rectTransform.screenRect.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == focused) continue;
            var d = candidate.rectTransform.screenRect.center - from;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1) continue;
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = ahead + 2 * aside;
            if (score < bestScore) (best, bestScore) = (candidate, score);
        }
        if (best != null) Focus(events, best);
    }

    void Focus(EventSystem events, Selectable target)
    {
        focused = target;
        target.GetComponentInParent<ScrollRect>()?.ScrollIntoView(target.rectTransform);
        events.SetSelectedGameObject(target is InputField ? target.gameObject : null);
    }

    /// <summary>What a click on the control does.</summary>
    static void Press(Selectable target)
    {
        if (target is InputField field)
        {
            field.OnSelect();
            return;
        }
        var click = new PointerEventData { position = target.rectTransform.screenRect.center };
        foreach (var component in target.gameObject.components)
            if (component is IPointerClickHandler handler && component is Behaviour { isActiveAndEnabled: true })
                handler.OnPointerClick(click);
    }

    /// <summary>The reachable controls in reading order: top to bottom, then left to right.</summary>
    void Gather()
    {
        candidates.Clear();
        foreach (var control in EngineObject.FindObjectsOfType<Selectable>(includeInactive: false))
            if (control is not Scrollbar && Reachable(control)) candidates.Add(control);
        candidates.Sort(static (a, b) =>
        {
            Rect ra = a.rectTransform.screenRect, rb = b.rectTransform.screenRect;
            int byRow = MathF.Round(ra.y / 4).CompareTo(MathF.Round(rb.y / 4));
            return byRow != 0 ? byRow : ra.x.CompareTo(rb.x);
        });
    }

    /// <summary>Reachable by a tap, or an entry of a reachable list that scrolling would bring into view.</summary>
    static bool Reachable(Selectable control)
    {
        if (UiReach.Reachable(control)) return true;
        if (!control.IsInteractable()) return false;
        var list = control.GetComponentInParent<ScrollRect>();
        if (list == null || list.content == null || !control.transform.IsWithin(list.content)) return false;
        var view = (list.viewport ?? list.rectTransform).screenRect;
        var hit = CanvasTraversal.Raycast(view.center);
        return hit != null && hit.transform.IsWithin(list.transform);
    }

    void ShowRing()
    {
        if (!ringShown || focused == null)
        {
            if (ring != null && !ring.destroyed) ring.Hide();
            return;
        }
        float width = MathF.Round(RingWidth * Screen.dpiScale), gap = MathF.Round(RingGap * Screen.dpiScale);
        if (ring == null || ring.destroyed) ring = FocusRing.Create(width);
        var r = focused.rectTransform.screenRect;
        ring.Show(new Rect(r.x - gap, r.y - gap, r.width + 2 * gap, r.height + 2 * gap));
    }
}
