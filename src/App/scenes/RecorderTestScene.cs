/*
 * Builds a bare test screen in a single pass: a device line with previous and next buttons, a row
 * of recorder commands, a level bar and a state line. The controller is created before the
 * widgets, because the buttons take its handlers as they are made and the texts and the level
 * image are then stored in its fields. Place sets the position of the labels, buttons and bars, so
 * they share one coordinate scheme.
 */
using System.Collections;
using System.Numerics;
using Container.MicRecordSystem;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Developer scene for the recorder by hand (<c>--scene RecorderTest</c>).</summary>
public static class RecorderTestScene
{
    public const string Name = "RecorderTest";

    [DeveloperScene(Name)]
    public static IEnumerator Build(SceneBuildContext context)
    {
        var canvas = Canvas.Create("Canvas");
        var background = new GameObject("bg", canvas.GameObject).AddComponent<Image>();
        background.RectTransform.Stretch(0, 0, 0, 0);
        background.Color = Color.FromHex("#FFF4DC");

        var controller = new GameObject("RecorderTest", canvas.GameObject).AddComponent<RecorderTestController>();
        Label(canvas.GameObject, "title", "녹음기 테스트", 640, 720, 48);
        controller.txt_device = Label(canvas.GameObject, "txt_device", "", 640, 620, 30);
        Button(canvas.GameObject, "btn_prev", "◀", 140, 620, 90, controller.OnClickPrevDevice);
        Button(canvas.GameObject, "btn_next", "▶", 1140, 620, 90, controller.OnClickNextDevice);

        // Index i ties a label, an action and an object name together, and the loop counts by
        // labels, so a new command needs an entry at the same place in all three arrays.
        string[] labels = ["녹음", "일시정지", "이어서", "정지", "취소", "재생"];
        Action[] actions = [controller.OnClickRecord, controller.OnClickPause, controller.OnClickResume, controller.OnClickStop, controller.OnClickCancel, controller.OnClickPlay];
        string[] names = ["btn_record", "btn_pause", "btn_resume", "btn_stop", "btn_cancel", "btn_play"];
        // The centres run from 190 to 190 + 5 * 180 = 1090; at a width of 160 this leaves 20
        // between neighbours.
        for (int i = 0; i < labels.Length; i++) Button(canvas.GameObject, names[i], labels[i], 190 + i * 180, 460, 160, actions[i]);

        var track = new GameObject("level_track", canvas.GameObject).AddComponent<Image>();
        Place(track.RectTransform, 340, 320, 600, 28, pivotX: 0);
        track.Color = Color.FromHex("#E8D9B8");
        track.CornerRadius = 14;
        var level = new GameObject("img_level", canvas.GameObject).AddComponent<Image>();
        // Same left edge as the track, and with the pivot at 0 a change of width moves only the
        // right edge.
        Place(level.RectTransform, 340, 320, 4, 28, pivotX: 0);
        level.Color = Color.FromHex("#F08A4B");
        level.CornerRadius = 14;
        controller.img_level = level;
        // Must stay equal to the track's width above, or a full level would not match the track's
        // end.
        controller.f_levelWidth = 600;

        controller.txt_state = Label(canvas.GameObject, "txt_state", "", 640, 200, 30);
        context.Progress = 1f;
        // Nothing here has to be waited for; this statement only makes the method an iterator.
        yield break;
    }

    private static void Place(RectTransform rt, float x, float y, float w, float h, float pivotX = 0.5f)
    {
        // With the anchor at (0, 0), x and y count from that point of the parent and not from its
        // centre.
        rt.Anchor = new Vector2(0, 0);
        rt.Pivot = new Vector2(pivotX, 0.5f);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SetSize(w, h);
    }

    private static Text Label(GameObject parent, string name, string value, float x, float y, float size)
    {
        var text = new GameObject(name, parent).AddComponent<Text>();
        Place(text.RectTransform, x, y, 1100, size * 3);
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.FromHex("#5A3E2B");
        return text;
    }

    private static void Button(GameObject parent, string name, string label, float x, float y, float width, Action onClick)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        Place(go.Transform, x, y, width, 90);
        image.Color = Color.FromHex("#FFC870");
        image.CornerRadius = 32;
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        var text = new GameObject("txt", go).AddComponent<Text>();
        text.RectTransform.Stretch(0, 0, 0, 0);
        text.Value = label;
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.FromHex("#5A3E2B");
    }
}
