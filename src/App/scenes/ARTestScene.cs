/*
 * Sets up a test screen where real page recognition and a grid of numbered buttons feed the same
 * OnFound method, which logs the book number and shows it in the header text. Build creates the AR
 * content first, because the help line counts its trackables and the callbacks are attached to
 * them. The canvas, the header and the grid are then built in code in a single step.
 */
using System.Collections;
using System.Numerics;
using PemiLumo.Engine;
using TavrinARForUnity;

namespace PemiLumo;

/// <summary>
/// Developer scene "ARTest": buttons simulate a recognised book number 1 to 70, and the live AR manager
/// recognises the shipped pages from the chosen camera (F3 shows the debug view, digits pick the virtual camera's book).
/// </summary>
public static class ARTestScene
{
    public const string Name = "ARTest";
    /// <summary>
    /// Fills the grid exactly, 10 columns by 7 rows; a larger number needs a taller grid below.
    /// </summary>
    public const int SimulatedBooks = 70;

    [DeveloperScene(Name)]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "found by its DeveloperScene attribute")]
    static IEnumerator Build(SceneBuildContext context)
    {
        var ar = TavrinARSceneContent.Create(context);
        context.Progress = 0.5f;

        var canvas = Canvas.Create("Canvas", sortingOrder: 10);
        var header = new GameObject("header", canvas.GameObject);
        header.Transform.Anchor = new Vector2(0, 1);
        header.Transform.Pivot = new Vector2(0, 1);
        header.Transform.AnchoredPosition = new Vector2(10, -10);
        header.Transform.SetSize(860, 120);
        var panel = header.AddComponent<Image>();
        panel.Color = new Color(0.2f, 0.12f, 0.05f, 0.7f);
        panel.CornerRadius = 16;
        panel.RaycastTarget = false;
        var found = AddText(canvas.GameObject, "txt_found", new Vector2(0, 1), new Vector2(20, -20), new Vector2(820, 60), 40,
            "책을 카메라에 비춰 주세요");
        AddText(canvas.GameObject, "txt_help", new Vector2(0, 1), new Vector2(20, -80), new Vector2(820, 40), 22,
            $"F3 : 디버그 화면   숫자 키 : 가상 카메라의 책   학습된 페이지 {ar.Trackables.Count}개");

        foreach (var page in ar.Trackables)
        {
            var p = page;
            // Finding a page rewrites the header text, while losing it is just logged, so the last
            // recognised book stays on screen.
            p.onFound = () => OnFound(found, p.bookNumber, "found");
            p.onLost = () => Debug.Log($"ARTest lost bookNumber : {p.bookNumber}");
        }

        var grid = new GameObject("simulate", canvas.GameObject);
        grid.Transform.Anchor = new Vector2(1, 0);
        grid.Transform.Pivot = new Vector2(1, 0);
        grid.Transform.AnchoredPosition = new Vector2(-10, 10);
        // Ten columns of 44 by seven rows of 40, which makes 440 by 280, anchored to the bottom
        // right corner.
        grid.Transform.SetSize(10 * 44, 7 * 40);
        for (int n = 1; n <= SimulatedBooks; n++)
        {
            // A copy for the click handler: the loop variable is shared by all rounds, so
            // capturing n would make every button report 71.
            int book = n;
            var cell = new GameObject($"btn_book_{book}", grid);
            cell.Transform.Anchor = new Vector2(0, 1);
            cell.Transform.Pivot = new Vector2(0, 1);
            // Cells run left to right, then down from the grid's top left corner. Book 23 has
            // column 22 % 10 = 2 and row 22 / 10 = 2, so it sits at (88, -80). The cell size of 40
            // by 36 leaves a gap of 4 both ways.
            cell.Transform.AnchoredPosition = new Vector2((book - 1) % 10 * 44, -((book - 1) / 10) * 40);
            cell.Transform.SetSize(40, 36);
            var bg = cell.AddComponent<Image>();
            bg.Color = Color.FromHex("#FFE9B0");
            bg.CornerRadius = 8;
            // Calls OnFound directly, so a press tests the display without going through a
            // trackable.
            cell.AddComponent<Button>().OnClick.AddListener(() => OnFound(found, book, "simulated"));
            var label = new GameObject("label", cell);
            label.Transform.Stretch();
            var t = label.AddComponent<Text>();
            t.Value = book.ToString();
            t.FontSize = 20;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = Color.FromHex("#6B4A2B");
        }
        context.Progress = 1f;
        // The method has no other yield; this one makes it an iterator, as its return type needs.
        yield break;
    }

    /// <summary>
    /// The parameter how goes to the log alone and tells a real find from a simulated one.
    /// </summary>
    static void OnFound(Text found, int bookNumber, string how)
    {
        Debug.Log($"ARTest {how} bookNumber : {bookNumber}");
        found.Value = $"인식된 책 : {bookNumber}번 ({ARAssets.BookSno(bookNumber)})";
    }

    static Text AddText(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, string value)
    {
        var go = new GameObject(name, parent);
        go.Transform.Anchor = anchor;
        // Pivot and anchor are the same point, so the position is the offset between matching
        // corners: with (0, 1), (20, -20) puts the text's top left corner 20 right of and 20 below
        // the parent's.
        go.Transform.Pivot = anchor;
        go.Transform.AnchoredPosition = position;
        go.Transform.SetSize(size.X, size.Y);
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = value;
        text.Color = Color.White;
        return text;
    }
}
