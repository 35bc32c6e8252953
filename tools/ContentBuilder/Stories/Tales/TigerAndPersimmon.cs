/*
 * Returns book 3 with eleven sentences, four word cards and five motifs, all written out in
 * Create.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The tiger that runs from a dried persimmon it takes for a monster.</summary>
public static class TigerAndPersimmon
{
    /// <summary>
    /// Just two sentences, the fifth and ninth, are the child's, and the book ends on a Told line,
    /// so code that reads the story cannot count on a closing child's turn. The cowshed card is
    /// pictured with Motif.Cow, which the closing list does not repeat.
    /// </summary>
    public static Book Create() => new(3, "호랑이와 곶감",
    [
        Told("눈이 펑펑 내리는 겨울밤, 배고픈 호랑이가 마을로 내려왔어요."),
        Told("초가집 안에서 아기가 앙앙 울고 있었어요."),
        Told("자꾸 울면 호랑이가 온다, 엄마가 말해도 아기는 그치지 않았어요."),
        Told("호랑이는 나를 무서워하지 않다니, 하고 깜짝 놀랐어요."),
        ChildTurn("옜다, 곶감 먹어라."),
        Told("엄마 말에 아기가 뚝 울음을 그쳤어요."),
        Told("호랑이는 곶감이 자기보다 무서운 괴물인 줄 알았어요."),
        Told("그때 소도둑이 외양간에 들어와 호랑이 등에 털썩 올라탔어요."),
        ChildTurn("으악, 곶감이 내 등에 탔다!"),
        Told("호랑이는 깜짝 놀라 산속으로 정신없이 달아났어요."),
        Told("그 뒤로 호랑이는 곶감 소리만 들어도 벌벌 떨었대요."),
    ],
    [
        new("persimmon_dried", "곶감", "감을 껍질째 벗겨 말린 달콤한 간식이에요.", Motif.Persimmon),
        new("persimmon_house", "초가집", "볏짚으로 지붕을 덮은 옛날 집이에요.", Motif.House),
        new("persimmon_tiger", "호랑이", "힘이 세지만 이 이야기에서는 겁이 많았어요.", Motif.Tiger),
        new("persimmon_cow", "외양간", "소나 말을 기르는 작은 집이에요.", Motif.Cow),
    ],
    [Motif.Tiger, Motif.Persimmon, Motif.House, Motif.Snow, Motif.Moon]);
}
