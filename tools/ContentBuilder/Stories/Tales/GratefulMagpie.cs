/*
 * Holds book 2 as data: Create marks who reads each sentence through Told and ChildTurn, and adds
 * the word cards and motifs.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The magpie that rings the temple bell to save the traveller who saved her chicks.</summary>
public static class GratefulMagpie
{
    /// <summary>
    /// Only the fourth, tenth and twelfth sentences go to the child; the snake's threat is speech
    /// too, but it is Told, so the marking does not follow from the wording. The three card motifs
    /// all return in the closing list, joined by Tree and Mountain.
    /// </summary>
    public static Book Create() => new(2, "은혜 갚은 까치",
    [
        Told("옛날에 한 젊은이가 먼 길을 걷고 있었어요."),
        Told("나무 위 둥지에서 아기 까치들이 깍깍 울고 있었어요."),
        Told("커다란 구렁이가 둥지를 향해 스르륵 올라가고 있었거든요."),
        ChildTurn("안 돼! 아기 까치를 괴롭히지 마!"),
        Told("젊은이는 활을 쏘아 구렁이를 쫓아 주었어요."),
        Told("밤이 되어 젊은이는 산속 작은 집에서 잠이 들었어요."),
        Told("그런데 구렁이의 짝이 나타나 젊은이를 꽁꽁 감았어요."),
        Told("날이 밝기 전에 산 위의 종이 울리면 살려 주마, 구렁이가 말했어요."),
        Told("그때 멀리서 뎅, 뎅, 종소리가 울려 퍼졌어요."),
        ChildTurn("종소리다! 이제 살았어!"),
        Told("아침에 가 보니 종 아래에 엄마 까치가 지친 채 쉬고 있었어요."),
        ChildTurn("고마워, 까치야. 네 은혜를 잊지 않을게."),
    ],
    [
        new("magpie_bird", "까치", "검은 깃털과 흰 배를 가진 새예요. 반가운 소식을 전한다고 해요.", Motif.Magpie),
        new("magpie_bell", "종", "치면 뎅뎅 크게 울리는 쇠로 만든 물건이에요.", Motif.Bell),
        new("magpie_snake", "구렁이", "몸이 아주 길고 커다란 뱀이에요.", Motif.Snake),
    ],
    [Motif.Magpie, Motif.Bell, Motif.Tree, Motif.Mountain, Motif.Snake]);
}
