using PemiLumo.Art.Characters;
using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>A popup that also shows one of the two hosts: Lumo when the data asks for it, Pemi otherwise.</summary>
public class PemiLumoPopup : Popup
{
    public Image? img_pemi;
    public Image? img_lumo;
    public bool b_isLumo;

    /// <summary>Pictures of each host by expression; the shown one follows <see cref="PopupData.pose"/>.</summary>
    public HostPortraits? portraits;

    public override void Show(PopupData d)
    {
        base.Show(d);
        b_isLumo = d.IsLumo;
        portraits?.Apply(img_pemi, img_lumo, d.pose);
        showPemiLumoImg();
    }

    public void showPemiLumoImg()
    {
        img_pemi?.GameObject.SetActive(!b_isLumo);
        img_lumo?.GameObject.SetActive(b_isLumo);
    }

    public void OnClickPemiLumoBtn1()
    {
        PopupSound.Touch();
        OnClickBtn1();
    }

    public void OnClickPemiLumoBtn2()
    {
        PopupSound.Touch();
        OnClickBtn2();
    }
}
