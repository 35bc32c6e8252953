/*
 * Produces book 10 from literals, with eleven sentences split between narrator and child, four
 * word cards and five motifs.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The grandmother whose bowls of red bean porridge bring helpers against the tiger.</summary>
public static class PorridgeGrandmother
{
    /// <summary>
    /// The third, sixth and eleventh sentences are the child's, though they are spoken by different
    /// characters: the grandmother, her helpers, then the grandmother again. The turtle card's word
    /// also appears in book 6 with another explanation, so its name, porridge_turtle, must differ
    /// from rabbit_turtle.
    /// </summary>
    public static Book Create() => new(10, "팥죽 할머니와 호랑이",
    [
        Told("산 밑 오두막에 팥죽을 잘 쑤는 할머니가 살았어요."),
        Told("하루는 밭을 매는데 호랑이가 나타나 할머니를 잡아먹겠다고 했어요."),
        ChildTurn("동짓날 팥죽 한 그릇 먹고 나서 잡아먹으렴."),
        Told("동짓날 밤, 할머니는 팥죽을 쑤며 엉엉 울었어요."),
        Told("알밤, 자라, 개똥, 송곳, 멍석, 지게가 차례로 찾아왔어요."),
        ChildTurn("팥죽 한 그릇 주면 도와주지!"),
        Told("친구들은 팥죽을 먹고 부엌 여기저기에 숨었어요."),
        Told("호랑이가 오자 알밤이 아궁이에서 탁 튀어 눈을 때렸어요."),
        Told("자라가 꽉 물고, 송곳이 콕 찌르고, 멍석이 돌돌 말았어요."),
        Told("지게가 호랑이를 지고 멀리 강물에 던져 버렸어요."),
        ChildTurn("친구들아, 정말 고마워!"),
    ],
    [
        new("porridge_bowl", "팥죽", "붉은 팥을 푹 끓여 만든 따뜻한 죽이에요. 동짓날에 먹어요.", Motif.PorridgeBowl),
        new("porridge_chestnut", "알밤", "밤송이에서 나온 동글동글한 밤이에요.", Motif.Chestnut),
        new("porridge_turtle", "자라", "딱딱한 등껍질을 가진 동물이에요. 한번 물면 놓지 않아요.", Motif.Turtle),
        new("porridge_tiger", "호랑이", "할머니를 괴롭히려다 혼쭐이 났어요.", Motif.Tiger),
    ],
    [Motif.PorridgeBowl, Motif.Tiger, Motif.Chestnut, Motif.House, Motif.Snow]);
}
