namespace PemiLumo.ContentBuilder.Stories;

/// <summary>What the two hosts say: Pemi the night moon-creature and Lumo the day sun-creature.</summary>
public static class HostLines
{
    public static string PemiTitle(Book book) => $"달빛 친구 페미야. 오늘 밤에는 {book.Title} 이야기를 함께 읽어 볼까?";

    public static string LumoTitle(Book book) => $"안녕, 나는 햇살 친구 루모! 오늘은 {book.Title} 이야기를 읽어 보자!";

    /// <summary>
    /// What each host says when the child taps it on the home screen. The app takes turns through all but the
    /// last line, so the last one is a spare.
    /// </summary>
    public static IReadOnlyList<string> PemiGreetings { get; } =
        ["안녕, 나는 달빛 친구 페미야.", "오늘 밤에는 어떤 이야기를 읽어 볼까?", "다 읽고 나면 단어 카드도 같이 보자.", "졸리면 내일 또 만나. 잘 자."];

    public static IReadOnlyList<string> LumoGreetings { get; } =
        ["안녕! 나는 햇살 친구 루모야!", "오늘은 어떤 이야기를 읽어 볼까?", "녹음하기를 누르면 네 목소리로 동화를 만들 수 있어!", "다 읽으면 나랑 또 놀자!"];

    /// <summary>What Pemi says as the recording studio opens: the studio's own opening texts, read aloud.</summary>
    public static IReadOnlyList<string> PemiStudio { get; } = ["나만의 동화를 선택해 볼까?", "가족이나 친구들과 함께 녹음하면 더 재미있어."];

    /// <summary>Pemi's spoken recording guide, when a slot has been chosen for a new recording.</summary>
    public const string PemiStudioGuide = "녹음 버튼을 눌러 나만의 동화를 만들어 볼까?";

    /// <summary>Holiday greetings per holiday code: the night lines first, then the day lines.</summary>
    public static IReadOnlyList<HolidayGreeting> Holidays { get; } =
    [
        new("NEWYEAR", ["새해가 밝았어. 올해도 페미랑 재미있는 이야기 많이 읽자.", "새해 복 많이 받아. 반짝이는 꿈을 꾸렴."],
                       ["새해 복 많이 받아! 올해도 루모랑 신나게 놀자!", "새해 첫날이야. 씩씩하게 시작해 보자!"]),
        new("SEOLLAL", ["설날이야. 떡국 먹고 한 살 더 먹었네.", "할머니 할아버지께 세배는 했니?"],
                       ["설날 아침이야! 고운 한복 입고 세배하자!", "떡국 먹고 윷놀이 한 판 어때?"]),
        new("CHILDREN", ["어린이날 축하해. 너는 참 소중한 아이야.", "오늘 밤은 꿈속에서도 신나게 놀자."],
                        ["어린이날이야! 오늘은 네가 주인공이야!", "신나는 어린이날, 마음껏 웃어 보자!"]),
        new("CHUSEOK", ["추석이야. 보름달에게 소원을 빌어 볼까?", "둥근 보름달처럼 마음도 넉넉해지는 밤이야."],
                       ["즐거운 추석이야! 송편 빚어 봤니?", "가족이랑 함께라서 더 행복한 추석이야!"]),
        new("CHRISTMAS", ["메리 크리스마스. 창밖에 하얀 눈이 올까?", "산타 할아버지가 오는 밤이야. 푹 자렴."],
                         ["메리 크리스마스! 반짝반짝 트리가 예쁘다!", "크리스마스에는 서로 선물을 나눠 보자!"]),
    ];
}

/// <summary>The lines one holiday brings; the file names carry "pemi" or "lumo" so the app picks by day or night.</summary>
public sealed record HolidayGreeting(string Code, IReadOnlyList<string> PemiLines, IReadOnlyList<string> LumoLines);
