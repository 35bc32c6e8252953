/*
 * Builds book 1, the first entry in Library, from its sentences, four word cards and five motifs.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The brother and sister who climb to the sky and become the sun and the moon.</summary>
public static class SunAndMoon
{
    /// <summary>
    /// The child reads sentences five, eight and twelve; the tiger's demand in the third is Told
    /// although it is direct speech. The rice cake card has a motif missing from the closing list,
    /// while Moon and Tree are listed there without a card. Card names must stay file names,
    /// without an extension.
    /// </summary>
    public static Book Create() => new(1, "해님 달님",
    [
        Told("옛날 옛날 깊은 산골에 오누이와 엄마가 살았어요."),
        Told("엄마는 떡을 팔고 돌아오다가 고개에서 호랑이를 만났어요."),
        Told("떡 하나 주면 안 잡아먹지, 호랑이가 으르렁거렸어요."),
        Told("호랑이는 엄마 옷을 입고 오누이네 집으로 찾아왔어요."),
        ChildTurn("엄마 손이 왜 이렇게 거칠어요?"),
        Told("털북숭이 손을 본 오누이는 뒷문으로 살금살금 빠져나갔어요."),
        Told("오누이는 우물가 커다란 나무 위로 올라갔어요."),
        ChildTurn("하느님, 저희를 살려 주세요!"),
        Told("그러자 하늘에서 튼튼한 동아줄이 스르르 내려왔어요."),
        Told("호랑이도 빌었지만 호랑이에게는 썩은 동아줄이 내려왔지요."),
        Told("오빠는 환한 해님이 되고 동생은 포근한 달님이 되었어요."),
        ChildTurn("이제 하늘에서 우리를 지켜 줄게!"),
    ],
    [
        new("sun_moon_tiger", "호랑이", "줄무늬 옷을 입은 커다란 산짐승이에요. 옛날이야기에 자주 나와요.", Motif.Tiger),
        new("sun_moon_rope", "동아줄", "굵고 튼튼하게 꼰 줄이에요. 오누이는 이 줄을 잡고 하늘로 올라갔어요.", Motif.Rope),
        new("sun_moon_ricecake", "떡", "쌀가루를 쪄서 만든 맛있는 음식이에요.", Motif.RiceCake),
        new("sun_moon_sun", "해님", "낮에 하늘에서 밝게 빛나며 세상을 따뜻하게 해 줘요.", Motif.Sun),
    ],
    [Motif.Sun, Motif.Moon, Motif.Tiger, Motif.Rope, Motif.Tree]);
}
