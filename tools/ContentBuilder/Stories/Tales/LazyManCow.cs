/*
 * Makes book 12, the last entry in Library, from literal sentences, three word cards and five
 * motifs.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The lazy man who puts on a cow mask, becomes a cow and learns to work.</summary>
public static class LazyManCow
{
    /// <summary>
    /// Serial 12 has to agree with the tale's last place in Library.All. The child reads the third,
    /// seventh and twelfth sentences, the old man's offer being Told. Cow, Mask and Radish serve
    /// both the cards and the closing list, which adds House and Sun.
    /// </summary>
    public static Book Create() => new(12, "소가 된 게으름뱅이",
    [
        Told("옛날에 일하기 싫어하는 게으름뱅이가 살았어요."),
        Told("날마다 방에 누워 하품만 하고 있었지요."),
        ChildTurn("아함, 일하기 싫어."),
        Told("어느 날 길에서 소머리 탈을 만드는 할아버지를 만났어요."),
        Told("이 탈을 쓰면 일 안 하고 놀 수 있단다, 할아버지가 말했어요."),
        Told("탈을 쓰자 게으름뱅이는 정말 소가 되어 버렸어요."),
        ChildTurn("음매, 음매! 나는 사람이에요!"),
        Told("소가 된 게으름뱅이는 날마다 무거운 짐을 날랐어요."),
        Told("무를 먹으면 사람이 된다는 말이 생각났어요."),
        Told("무밭에서 무를 아삭 먹자 다시 사람이 되었어요."),
        Told("그 뒤로 게으름뱅이는 누구보다 부지런히 일했대요."),
        ChildTurn("이제부터 부지런히 일할 거예요!"),
    ],
    [
        new("lazy_cow", "소", "힘이 세서 밭을 갈고 짐을 나르는 동물이에요.", Motif.Cow),
        new("lazy_mask", "탈", "얼굴에 쓰는 가면이에요. 탈춤을 출 때 써요.", Motif.Mask),
        new("lazy_radish", "무", "땅속에서 자라는 하얗고 커다란 채소예요.", Motif.Radish),
    ],
    [Motif.Cow, Motif.Mask, Motif.Radish, Motif.House, Motif.Sun]);
}
