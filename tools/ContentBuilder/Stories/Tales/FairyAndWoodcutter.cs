/*
 * Builds book 7 in one expression: title, sentences marked Told or ChildTurn, vocabulary cards,
 * then a list of motifs; Library takes the result into its list.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The woodcutter who saves a deer and meets a fairy from the sky.</summary>
public static class FairyAndWoodcutter
{
    /// <summary>
    /// Sentences are told in list order, and the third, eighth and twelfth are the child's. The axe
    /// and pond cards use Motif.Axe and Motif.River, which the closing motif list leaves out, so
    /// the two lists are edited separately.
    /// </summary>
    public static Book Create() => new(7, "선녀와 나무꾼",
    [
        Told("산골 마을에 마음 착한 나무꾼이 살았어요."),
        Told("어느 날 사냥꾼에게 쫓기던 사슴이 달려왔어요."),
        ChildTurn("살려 주세요, 나무꾼님!"),
        Told("나무꾼은 사슴을 나뭇짐 뒤에 숨겨 주었어요."),
        Told("사슴은 고마워하며 하늘의 선녀들이 내려오는 연못을 알려 주었어요."),
        Told("달 밝은 밤, 연못에 선녀들이 날개옷을 벗어 두고 목욕을 했어요."),
        Told("나무꾼은 선녀와 친구가 되었고, 둘은 함께 살게 되었어요."),
        ChildTurn("우리 오래오래 함께 살아요."),
        Told("하지만 선녀는 하늘에 계신 가족이 늘 그리웠어요."),
        Told("선녀는 날개옷을 입고 아이들과 하늘로 올라갔어요."),
        Told("나무꾼은 하늘에서 내려온 두레박을 타고 가족을 만나러 갔어요."),
        ChildTurn("하늘나라에서 다시 만났어요!"),
    ],
    [
        new("fairy_deer", "사슴", "긴 다리와 멋진 뿔을 가진 순한 동물이에요.", Motif.Deer),
        new("fairy_robe", "날개옷", "선녀가 입으면 하늘을 날 수 있는 옷이에요.", Motif.Robe),
        new("fairy_axe", "도끼", "나무를 쪼개거나 자를 때 쓰는 연장이에요.", Motif.Axe),
        new("fairy_pond", "연못", "맑은 물이 고여 있는 작은 못이에요.", Motif.River),
    ],
    [Motif.Deer, Motif.Robe, Motif.Moon, Motif.Star, Motif.Tree]);
}
