using Container.AudioPlayer;
using PemiLumo.Engine;

namespace UI;

/// <summary>
/// The icon choice of a recording slot: up to three icons, kept in the order they were chosen; a fourth switches
/// the oldest off. The confirm button stays covered while nothing is chosen.
/// </summary>
public class IconListPopup : Component
{
    /// <summary>The choices; the position in this list is the icon number.</summary>
    public List<Toggle> tg_iconList = [];
    public const int MAX_ICON_NUMBER = 3;
    public Button? btn_ok;
    public Button? btn_cancle;
    public GameObject? gbj_ok_dis;
    public List<Toggle> ToggleOnIconList = [];
    public List<int> ToggleOnIconListIndex = [];
    public AudioClipType audioType = AudioClipType.touch;

    protected override void Awake()
    {
        // Every switch of a choice comes through here, also those made by Init and by the limit itself.
        foreach (var toggle in tg_iconList)
        {
            var choice = toggle;
            choice.OnValueChanged.AddListener(_ => LimitedMaxToggleOn(choice));
        }
    }

    public void Init()
    {
        Debug.Log("IconList Init");
        gbj_ok_dis?.SetActive(true);
        ClearIConListToggle();
    }

    public void LimitedMaxToggleOn(Toggle change)
    {
        Play();
        if (change.IsOn)
        {
            if (!ToggleOnIconList.Contains(change))
            {
                ToggleOnIconList.Add(change);
                ToggleOnIconListIndex.Add(tg_iconList.IndexOf(change));
            }
            gbj_ok_dis?.SetActive(false);
        }
        else
        {
            int at = ToggleOnIconList.IndexOf(change);
            if (at >= 0)
            {
                ToggleOnIconList.RemoveAt(at);
                ToggleOnIconListIndex.RemoveAt(at);
            }
            if (ToggleOnIconList.Count == 0) gbj_ok_dis?.SetActive(true);
        }
        if (ToggleOnIconList.Count > MAX_ICON_NUMBER) ToggleOnIconList[0].IsOn = false;
    }

    public void Play()
    {
        if (SoundManager.Instance is { } sounds) sounds.Play(audioType);
        else Debug.Log("SoundManager is null");
    }

    public List<Toggle> GetToggleOnIconList() => ToggleOnIconList;

    public List<int> GetIndexToggleIconList() => ToggleOnIconListIndex;

    public void ClearIConListToggle()
    {
        foreach (var toggle in tg_iconList) toggle.IsOn = false;
    }
}
