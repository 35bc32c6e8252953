/*
 * Supplies book 8 as fixed data, with Create joining the sentences, three picture cards and five
 * motifs that Library lists after the fairy tale.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The honest woodcutter, the mountain spirit and the golden and silver axes.</summary>
public static class GoldenAxe
{
    /// <summary>
    /// The child speaks the third, sixth and last of eleven sentences. The card name axe_pond
    /// differs from fairy_pond in book 7 though both explain the same word, because Name is a
    /// picture's file name.
    /// </summary>
    public static Book Create() => new(8, "금도끼 은도끼",
    [
        Told("옛날에 정직한 나무꾼이 연못가에서 나무를 하고 있었어요."),
        Told("그만 손이 미끄러져 쇠도끼가 연못에 퐁당 빠졌어요."),
        ChildTurn("아이고, 내 도끼!"),
        Told("그러자 연못에서 하얀 수염의 산신령님이 나타났어요."),
        Told("이 금도끼가 네 도끼냐, 산신령님이 물었어요."),
        ChildTurn("아니요, 제 도끼는 낡은 쇠도끼예요."),
        Told("산신령님은 정직한 나무꾼에게 금도끼와 은도끼를 모두 주었어요."),
        Told("이 이야기를 들은 욕심쟁이 이웃은 일부러 도끼를 던졌어요."),
        Told("욕심쟁이는 금도끼가 자기 것이라고 거짓말을 했어요."),
        Told("산신령님은 아무것도 주지 않고 물속으로 사라졌어요."),
        ChildTurn("거짓말은 하면 안 돼요!"),
    ],
    [
        new("axe_gold", "금도끼", "금으로 만들어 반짝반짝 빛나는 도끼예요.", Motif.Axe),
        new("axe_spirit", "산신령", "산을 지킨다는 흰 수염의 할아버지예요.", Motif.Mountain),
        new("axe_pond", "연못", "산신령님이 나타난 맑은 물이에요.", Motif.River),
    ],
    [Motif.Axe, Motif.River, Motif.Mountain, Motif.Tree, Motif.Treasure]);
}
