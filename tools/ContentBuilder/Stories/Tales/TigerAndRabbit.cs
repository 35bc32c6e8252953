/*
 * Forms book 11 from eleven sentences, three word cards and five motifs, placed in Library before
 * the final tale.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The little rabbit that outwits a hungry tiger twice.</summary>
public static class TigerAndRabbit
{
    /// <summary>
    /// The rabbit's two tricks, sentences three and seven, and the closing moral are the child's
    /// turns. Card names begin with tigerrabbit_ rather than rabbit_, since rabbit_rabbit already
    /// names a card for the same word in book 6.
    /// </summary>
    public static Book Create() => new(11, "호랑이와 꾀 많은 토끼",
    [
        Told("배고픈 호랑이가 숲에서 작은 토끼를 만났어요."),
        Told("토끼는 무서웠지만 얼른 꾀를 냈어요."),
        ChildTurn("호랑이님, 맛있는 떡을 구워 드릴게요."),
        Told("토끼는 동글동글한 조약돌을 불에 빨갛게 구웠어요."),
        Told("꿀꺽 삼킨 호랑이는 뜨거워서 펄쩍펄쩍 뛰었어요."),
        Told("추운 겨울날, 호랑이가 또 토끼를 찾아왔어요."),
        ChildTurn("꼬리를 물에 담그면 물고기가 잔뜩 잡혀요."),
        Told("호랑이는 얼음 구멍에 꼬리를 담그고 밤새 기다렸어요."),
        Told("아침이 되자 꼬리가 꽁꽁 얼어 꼼짝도 할 수 없었어요."),
        Told("토끼는 그 틈에 깡충깡충 멀리 달아났어요."),
        ChildTurn("작아도 지혜로우면 괜찮아!"),
    ],
    [
        new("tigerrabbit_stone", "조약돌", "냇가에 있는 작고 동그란 돌이에요.", Motif.Stone),
        new("tigerrabbit_fish", "물고기", "물속에서 지느러미로 헤엄치는 동물이에요.", Motif.Fish),
        new("tigerrabbit_rabbit", "토끼", "작지만 지혜로운 이 이야기의 주인공이에요.", Motif.Rabbit),
    ],
    [Motif.Rabbit, Motif.Tiger, Motif.Stone, Motif.Fish, Motif.Pine]);
}
