/*
 * Defines book 4, the longest tale here with thirteen sentences, and returns it from Create with
 * its word cards and motifs.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The kind younger brother, the greedy elder one and the swallow's gourd seeds.</summary>
public static class HeungbuAndNolbu
{
    /// <summary>
    /// The child reads sentences four, eight and thirteen, so a sentence added between them changes
    /// the rhythm of the turns but not the marks, which travel with each line. Each card name
    /// starts with heungbu_, which keeps its picture name apart from other books' names.
    /// </summary>
    public static Book Create() => new(4, "흥부와 놀부",
    [
        Told("옛날에 마음씨 착한 흥부와 욕심쟁이 놀부 형제가 살았어요."),
        Told("놀부는 흥부네 가족을 집에서 쫓아냈어요."),
        Told("어느 봄날, 흥부는 다리를 다친 아기 제비를 보았어요."),
        ChildTurn("아이고, 많이 아프겠구나."),
        Told("흥부는 제비 다리를 정성껏 감싸 주었어요."),
        Told("이듬해 봄, 제비가 박씨 하나를 물고 돌아왔어요."),
        Told("가을이 되자 지붕 위에 커다란 박이 주렁주렁 열렸어요."),
        ChildTurn("슬근슬근 톱질하세!"),
        Told("박을 타자 쌀과 보물이 쏟아져 나왔어요."),
        Told("샘이 난 놀부는 일부러 제비 다리를 부러뜨렸어요."),
        Told("놀부의 박에서는 도깨비들이 튀어나와 혼쭐을 냈지요."),
        Told("흥부는 형을 따뜻하게 안아 주었고, 놀부는 잘못을 뉘우쳤어요."),
        ChildTurn("우리 사이좋게 지내요!"),
    ],
    [
        new("heungbu_swallow", "제비", "봄에 왔다가 가을에 따뜻한 곳으로 떠나는 작은 새예요.", Motif.Swallow),
        new("heungbu_gourd", "박", "지붕 위에 열리는 둥글고 커다란 열매예요.", Motif.Gourd),
        new("heungbu_treasure", "보물", "반짝반짝 빛나는 아주 귀한 물건이에요.", Motif.Treasure),
    ],
    [Motif.Swallow, Motif.Gourd, Motif.House, Motif.Treasure, Motif.Flower]);
}
