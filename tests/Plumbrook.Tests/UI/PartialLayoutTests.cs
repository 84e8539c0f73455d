/*
 * Checks that a layout pass limited to what a change touched gives the same geometry as a pass
 * over everything. Each theory case builds a fresh Tree, lets it settle, applies one named change
 * and runs UiUpdate once for the partial result; it then marks the layout changed as a whole and
 * runs UiUpdate again for the reference. The second test uses a row moved by hand as a probe: a
 * position that survives a frame shows that the column was not laid out.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class PartialLayoutTests
{
    /// <summary>
    /// A column that fits its content (two rows side by side: a wrapped label and an icon; a second label) and,
    /// apart from it, a side panel placed by anchors with a wrapped label of its own.
    /// </summary>
    sealed class Tree : IDisposable
    {
        /// <summary>
        /// Field initialisers run in textual order, so the host exists before the canvas is
        /// created.
        /// </summary>
        public readonly HeadlessHost host = new();
        public readonly Canvas canvas = Ui.Canvas();
        public readonly RectTransform column, rowA, rowB, icon, side;
        public readonly Text labelA, labelB, sideLabel;

        public Tree()
        {
            host.SetScreenSize(600, 800);
            column = Ui.Rect(canvas, "Column", 10, 10, 300, 0);
            column.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
            // The column starts with height 0 and takes its height from its rows, so a change
            // inside a row can travel up to the column and move the rows below.
            column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            rowA = Row("Row A");
            labelA = Label(rowA, "a label that wraps over a few lines");
            // The label takes the width that the 40-wide icon leaves in the row, so its wrapping,
            // and through that the row's height, depends on the row's layout.
            labelA.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
            icon = Ui.Rect(rowA, "Icon", 0, 0, 40, 40);
            var iconSize = icon.gameObject.AddComponent<LayoutElement>();
            (iconSize.preferredWidth, iconSize.preferredHeight) = (40, 40);
            rowB = Row("Row B");
            labelB = Label(rowB, "second");

            side = Ui.Rect(canvas, "Side", 350, 10, 200, 300);
            sideLabel = Label(side, "the side panel's text, long enough to wrap");
            // With a size delta of zero the label is as large as the span between its anchors, so
            // narrowing the panel rewraps the text without any layout group.
            sideLabel.rectTransform.anchorMax = Vector2.One;
            sideLabel.rectTransform.sizeDelta = Vector2.Zero;
            // The first layout is finished here; a case that began with it still pending would not
            // exercise a partial pass.
            host.StepFrames(2);
        }

        RectTransform Row(string name)
        {
            var row = Ui.Rect(column, name, 0, 0, 0, 0);
            var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.childForceExpandWidth = false;
            group.childForceExpandHeight = false;
            return row;
        }

        static Text Label(RectTransform parent, string text)
        {
            var label = Ui.Label(parent, text, 0, 0, 0, 0, 24);
            label.fitToRect = false;
            return label;
        }

        /// <summary>Every rectangle's place on the screen, by path.</summary>
        public Dictionary<string, Rect> Geometry()
        {
            var places = new Dictionary<string, Rect>();
            void Walk(Transform t, string path)
            {
                // A hidden or dying object is left out with its whole subtree, even while it is
                // still among its parent's children, so both snapshots of a case compare only what
                // remains.
                if (!t.gameObject.activeSelf || t.gameObject.destroying) return;
                if (t is RectTransform rt) places[path] = rt.screenRect;
                // The sibling index in the key keeps two children of the same name from
                // overwriting each other's entry.
                for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).name + "#" + i);
            }
            Walk(canvas.transform, "Canvas");
            return places;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Each name must match a case in Change. An unmatched name would change nothing there, and the
    /// test would then fail because the geometry stayed as it was.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "longer text", "icon taller", "row hidden", "row added", "row destroyed", "row moved to the side", "side narrower",
    };

    static void Change(Tree t, string change)
    {
        switch (change)
        {
            case "longer text": t.labelA.text += " and then some more words that need another line or two"; break;
            case "icon taller": t.icon.GetComponent<LayoutElement>()!.preferredHeight = 160; break;
            case "row hidden": t.rowA.gameObject.SetActive(false); break;
            case "row added":
                var row = Ui.Rect(t.column, "Row C", 0, 0, 0, 0);
                row.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
                break;
            case "row destroyed": EngineObject.Destroy(t.rowA.gameObject); break;
            case "row moved to the side": t.rowB.SetParent(t.side, false); break;
            case "side narrower": t.side.sizeDelta = new Vector2(120, 300); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Laying_out_only_what_a_change_reaches_gives_the_geometry_of_laying_out_everything(string change)
    {
        using var t = new Tree();
        var before = t.Geometry();

        Change(t, change);
        // If the whole layout were already dirty, the next run would lay out everything and the
        // comparison below would prove nothing.
        Assert.False(RectTransform.wholeLayoutDirty);
        UiUpdate.Run();
        var partial = t.Geometry();
        RectTransform.NoteLayoutChanged();
        UiUpdate.Run();
        var whole = t.Geometry();

        // Without this check, a change that had no effect on the geometry would pass the
        // comparison with the whole layout.
        Assert.NotEqual(before, partial);
        Assert.Equal(whole, partial);
    }

    [Fact]
    public void A_change_outside_an_arranged_column_leaves_the_column_alone_and_one_inside_lays_it_out()
    {
        using var t = new Tree();
        // A group resets a direct write to its child's place whenever it lays the child out.
        t.rowB.anchoredPosition = new Vector2(77, 77);

        t.sideLabel.text = "other words on the side";
        t.host.Step();
        Assert.Equal(new Vector2(77, 77), t.rowB.anchoredPosition);

        // This label sits in row B, inside the column, so the column's group must run again and
        // overwrite the probe position.
        t.labelB.text = "changed";
        t.host.Step();
        Assert.NotEqual(new Vector2(77, 77), t.rowB.anchoredPosition);
    }
}
