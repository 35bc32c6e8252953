/*
 * Creates book 6, pairing the narrated sentences and child's turns with four word cards and five
 * motifs.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The clever rabbit that talks its way out of the sea king's palace.</summary>
public static class RabbitsLiver
{
    /// <summary>
    /// Child's turns are sentences four, eight and eleven, and the last of them closes the book.
    /// All four card motifs come back in the closing list, where Fish is the one addition. The sea
    /// card is named rabbit_sea but draws Motif.Wave, so names and motifs need not match.
    /// </summary>
    public static Book Create() => new(6, "토끼의 간",
    [
        Told("깊은 바닷속 용궁에서 용왕님이 큰 병에 걸렸어요."),
        Told("토끼의 간을 먹어야 낫는다는 말에 자라가 길을 나섰어요."),
        Told("자라는 숲속에서 깡충깡충 뛰노는 토끼를 만났어요."),
        ChildTurn("용궁은 정말 멋진 곳이야!"),
        Told("토끼는 자라 등에 올라타고 바닷속으로 내려갔어요."),
        Told("그런데 용궁에서는 토끼의 간을 내놓으라고 했어요."),
        Told("토끼는 꾀를 내어 간을 숲속 바위에 두고 왔다고 말했어요."),
        ChildTurn("제 간은 바위 위에서 햇볕을 쬐고 있어요!"),
        Told("자라는 토끼를 태우고 다시 땅으로 올라왔어요."),
        Told("토끼는 폴짝 뛰어내리며 깔깔 웃었어요."),
        ChildTurn("간을 빼놓고 다니는 동물이 어디 있니?"),
    ],
    [
        new("rabbit_rabbit", "토끼", "귀가 길고 깡충깡충 뛰는 동물이에요. 꾀가 많아요.", Motif.Rabbit),
        new("rabbit_turtle", "자라", "등에 딱딱한 껍데기가 있는 물속 동물이에요.", Motif.Turtle),
        new("rabbit_palace", "용궁", "바닷속 깊은 곳에 있다는 용왕님의 궁궐이에요.", Motif.Palace),
        new("rabbit_sea", "바다", "끝없이 넓고 짠물이 출렁이는 곳이에요.", Motif.Wave),
    ],
    [Motif.Rabbit, Motif.Turtle, Motif.Wave, Motif.Palace, Motif.Fish]);
}
