/*
 * Assembles book 9 in Create from twelve sentences, three word cards and five motifs.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The magic millstone that grinds out salt and never stops, so the sea is salty.</summary>
public static class SaltMill
{
    /// <summary>
    /// The child calls out the fifth and ninth sentences, the thief's orders to start and stop the
    /// mill, and ends the book with the twelfth. Moving either order would break the cause and
    /// effect of the Told lines after it. Wave and Fish are in the closing list without a card.
    /// </summary>
    public static Book Create() => new(9, "소금이 나오는 맷돌",
    [
        Told("옛날 어느 임금님에게 신기한 맷돌이 있었어요."),
        Told("나와라 하고 돌리면 원하는 것이 무엇이든 나오는 맷돌이었지요."),
        Told("욕심 많은 도둑이 밤에 몰래 맷돌을 훔쳤어요."),
        Told("도둑은 배를 타고 먼바다로 달아났어요."),
        ChildTurn("소금아, 나와라!"),
        Told("그 시절에는 소금이 아주 귀했거든요."),
        Told("맷돌에서 하얀 소금이 사르르 쏟아져 나왔어요."),
        Told("그런데 도둑은 맷돌을 멈추는 말을 몰랐어요."),
        ChildTurn("멈춰라, 멈춰! 제발 멈춰!"),
        Told("소금이 배에 가득 차서 배는 바닷속으로 가라앉았어요."),
        Told("맷돌은 지금도 바다 밑에서 빙글빙글 돌고 있대요."),
        ChildTurn("그래서 바닷물이 짜구나!"),
    ],
    [
        new("salt_millstone", "맷돌", "둥근 돌 두 개를 겹쳐 돌리며 곡식을 가는 도구예요.", Motif.Millstone),
        new("salt_salt", "소금", "음식에 짠맛을 내는 하얀 가루예요.", Motif.Salt),
        new("salt_boat", "배", "물 위를 떠다니며 사람이나 물건을 나르는 탈것이에요.", Motif.Boat),
    ],
    [Motif.Millstone, Motif.Boat, Motif.Wave, Motif.Salt, Motif.Fish]);
}
