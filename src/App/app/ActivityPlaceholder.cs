using System.Numerics;
using Container.InfoSystem;
using Container.PlatformSystem;
using Container.PopupSystem.Skin;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Art;
using PemiLumo.Engine;
using static Container.UtilSystem.MainEnumType;

namespace UI;

/// <summary>
/// Stands in for an activity screen that is not built yet: says so, and its button and the back key return to the
/// home screen the way the finished screen will (the book menu after a story or a recording, the camera after a collection).
/// </summary>
public sealed class ActivityPlaceholder : Component
{
    public const string NOTICE = "이 화면은 곧 만날 수 있어요!";
    public const string BACK_LABEL = "돌아가기";

    /// <summary>The view of the home screen the back key returns to.</summary>
    public EARMainViewType enm_returnView = EARMainViewType.Main;

    string _backKey = "";
    Action? _leaveBackKey;

    protected override void OnEnable() => _leaveBackKey = PlatformManager.JoinBackKey(_backKey, OnClickBackButton);

    protected override void OnDisable()
    {
        _leaveBackKey?.Invoke();
        _leaveBackKey = null;
    }

    public void OnClickBackButton()
    {
        if (enm_returnView == EARMainViewType.AR && BookInfoManager.Instance is { } books)
            books.downLoadType = EBookAssetDownLoadType.ARFound;
        PemiLumoSceneManager.Instance?.loadARMainScene(enm_returnView);
    }

    /// <summary>The placeholder of a scene, under <paramref name="root"/>; <paramref name="backKey"/> is how the back key knows the screen.</summary>
    public static ActivityPlaceholder Build(GameObject root, string backKey, EARMainViewType returnView, string title)
    {
        root.Transform.Stretch();
        var backdrop = PopupUi.Fill("background", root).AddComponent<Image>();
        backdrop.Color = ArtPalette.Butter.ToColor();
        var ui = new PopupUi();
        var card = ui.Panel("card", root, 760, 380, Vector2.Zero);
        PopupUi.Label("txt_title", card, 680, 80, new Vector2(0, 110), 48, PopupUi.TitleInk).Value = title;
        PopupUi.Label("txt_notice", card, 680, 120, new Vector2(0, 10), 32, PopupUi.Ink).Value = NOTICE;
        root.SetActive(false);
        var placeholder = root.AddComponent<ActivityPlaceholder>();
        placeholder._backKey = backKey;
        placeholder.enm_returnView = returnView;
        ui.Button("btn_back", card, BACK_LABEL, ArtPalette.Apricot, 280, 88, new Vector2(0, -120), placeholder.OnClickBackButton);
        root.SetActive(true);
        return placeholder;
    }
}
