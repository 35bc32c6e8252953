using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Art.ARMain;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;

using PemiLumo;

namespace UI;

/// <summary>Builds the camera view: the day and night frames around the live picture, the corner guide and the child's guide line.</summary>
internal static class ARViewBuilder
{
    /// <summary>Centre of the frame's window, from the canvas centre.</summary>
    static Vector2 WindowCentre => new(
        CameraViewArt.Window.MidX - CameraViewArt.Width / 2f,
        CameraViewArt.Height / 2f - CameraViewArt.Window.MidY);

    public static void Build(ARMainUi ui, GameObject canvas, ARUIController controller)
    {
        var arRoot = PopupUi.Fill("ARRoot", canvas);
        controller.rt_ARRoot = arRoot.Transform;
        var ar = PopupUi.Fill("ar", arRoot);
        controller.gbj_arRoot = ar;
        var pictures = ui.Pictures;

        // Under the frame: the still picture the window shows while the camera is off.
        var window = CameraViewArt.Window;
        var off = PopupUi.Box("camera_off", ar, window.Width, window.Height, WindowCentre);
        var offDay = PopupUi.Picture(PopupUi.Fill("day", off), ui.Texture(pictures.CameraOffDay, "camera_off_day"));
        var offNight = PopupUi.Picture(PopupUi.Fill("night", off), ui.Texture(pictures.CameraOffNight, "camera_off_night"));
        offDay.CornerRadius = offNight.CornerRadius = CameraViewArt.WindowRadius;
        controller.gbj_cameraOff = off;

        controller.gbj_ARday = Look(ui, ar, "ar_day", pictures.FrameDay, HostCharacter.Lumo);
        controller.gbj_ARnight = Look(ui, ar, "ar_night", pictures.FrameNight, HostCharacter.Pemi);
        // The window's still picture follows the look too.
        controller.gbj_ARday.AddComponent<LookFollower>().Follower = offDay.GameObject;
        controller.gbj_ARnight.AddComponent<LookFollower>().Follower = offNight.GameObject;

        var guide = PopupUi.Box("guide", ar, ARMainArt.GUIDE_WIDTH, ARMainArt.GUIDE_HEIGHT, WindowCentre);
        PopupUi.Picture(guide, ui.Texture(pictures.Guide, "camera_guide"));
        var pulse = guide.AddComponent<Animator>();
        pulse.AddState(new TweenedTransformState("pulse", 1.6f) { Scale = new Vector2(1.04f, 1.04f), Ease = Ease.InOutSine });
        pulse.UnscaledTime = true;
        guide.AddComponent<AnimatorAutoPlay>().State = "pulse";

        controller.txt_guide = ui.Bubble("txt_guide", ar, 720, 78, new Vector2(40, -338), 32);
        var title = PopupUi.Label("txt_title", ar, 620, 70, new Vector2(0, 350), 40, ArtPalette.Cocoa.ToColor());
        title.Value = AppIdentity.Title;
        title.Wrap = false;
    }

    /// <summary>One look of the frame, with its host peeking in beside the guide line.</summary>
    static GameObject Look(ARMainUi ui, GameObject parent, string name, ArtPixels frame, HostCharacter host)
    {
        var look = PopupUi.Fill(name, parent);
        PopupUi.Picture(PopupUi.Fill("frame", look), ui.Texture(frame, name + "_frame"));
        var pose = (host, CharacterPose.Smile);
        var picture = PopupUi.Box("img_host", look, 170, 170, new Vector2(-400, -312));
        PopupUi.Picture(picture, ui.Texture(ui.Pictures.Hosts[pose], name + "_host"));
        return look;
    }
}

/// <summary>Keeps another object shown exactly while this one is.</summary>
internal sealed class LookFollower : Component
{
    public GameObject? Follower;

    protected override void OnEnable() => Follower?.SetActive(true);

    protected override void OnDisable()
    {
        if (Follower is { IsDestroyed: false }) Follower.SetActive(false);
    }
}

/// <summary>Starts an animator's state when its object shows.</summary>
internal sealed class AnimatorAutoPlay : Component
{
    public string State = "";

    protected override void OnEnable() => GetComponent<Animator>()?.Play(State);
}
