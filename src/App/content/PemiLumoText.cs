/*
 * Holds the strings that screens, server answers and stored values are matched against, together
 * with the Korean wording shown to the user. All members are compile-time constants, so nothing is
 * loaded or initialised, and an assembly that uses one carries a copy of its value until it is
 * rebuilt. Codes shared with the server take their value from ResourceKinds and AppInitCodes,
 * which keeps one spelling for both sides. MainEnumType.ToHollidayType uses the holiday codes as
 * switch patterns, which only constants allow. Texts with "{0}" must pass through a formatting
 * call before display.
 */
using Container.NetworkSystem;

namespace Container.UtilSystem;

/// <summary>The app's fixed vocabulary: scene names, codes and every Korean text shown to the user.</summary>
/// <remarks>"{0}" marks a composite-format placeholder filled with one argument; \n is a line break.</remarks>
public static class PemiLumoText
{
    // Scene names; the scene manager loads the screens by these.
    public const string SCENE_CONTAINER = "Container";
    public const string SCENE_INTRO = "Intro";
    public const string SCENE_LOGIN = "Login";
    public const string SCENE_ARMAIN = "ARMain";
    public const string SCENE_LISTENNTOGETHER = "ListenNTogether";
    public const string SCENE_MYSTUDIO = "MyStudio";
    public const string SCENE_STORYCOLLECT = "StoryCollect";

    // Content resource kinds (resourceType of the content records, activity codes of the reading history).
    public const string RESOURCE_LISTENING = ResourceKinds.LISTENING;
    public const string RESOURCE_TOGETHER = ResourceKinds.TOGETHER;
    public const string RESOURCE_RECORDING = ResourceKinds.RECORDING;
    public const string RESOURCE_ASSETBOOK = ResourceKinds.ASSET_BOOK;

    // Holiday codes of the app-init answer.
    public const string NEWYEAR = AppInitCodes.NEWYEAR;
    /// <summary>
    /// Shares one decoration set with NEWYEAR in MainEnumType.ToHollidayType. The codes of
    /// different sets must stay distinct, because a repeated value in a later switch arm does not
    /// compile.
    /// </summary>
    public const string SEOLLAL = AppInitCodes.SEOLLAL;
    public const string CHILDREN = AppInitCodes.CHILDREN;
    public const string CHUSEOK = AppInitCodes.CHUSEOK;
    public const string CHRISTMAS = AppInitCodes.CHRISTMAS;

    // Animator states of the recording-screen host character.
    public const string MYSTUDIO_PEMI_IDLE = "studio_p_Idle";
    public const string MYSTUDIO_PEMI_STARTING = "studio_p_starting";
    public const string MYSTUDIO_PEMI_SELECT = "studio_p_select";

    // Short codes compared with server or stored values. TRUE is compared case-sensitively.
    public const string DAY = AppInitCodes.DAY;
    public const string AOS = AppInitCodes.AOS;
    /// <summary>
    /// Same spelling as bool.ToString() gives for true; a JSON-style "true" does not match.
    /// PemiLumoSaveData stores its booleans as 1 and 0, so those are read with GetBool and not
    /// compared with this.
    /// </summary>
    public const string TRUE = "True";

    // Book number label before the title on the main screen; {0} = the book number.
    public const string BOOK_NUM = "{0}권 |";

    // Popup titles and messages.
    public const string POPUP_RETRY_TITLE = "참 잘했어요.";
    /// <summary>
    /// {0} stands inside the quotes. "(을)를" writes both forms of the Korean object particle, since
    /// the right one depends on whether the inserted word ends in a consonant.
    /// </summary>
    public const string POPUP_RETRY_MSG = "'{0}'(을)를\n멋지게 읽었네요!";
    public const string POPUP_BACK = "이전 화면으로 돌아갈까요?";
    public const string POPUP_ARWARNING_TITLE = "확인해 주세요";
    public const string POPUP_ARWARNING_MSG = "*우리 아이가 스마트 활동 페이지를 촬영하다가\n주변 사물과 부딪히지 않도록 살펴봐 주세요.\n*오른쪽 상단의 메뉴 버튼을 눌러 도움말을\n먼저 살펴봐 주세요.";
    public const string POPUP_RECORD_COMPLETE = "녹음을 끝내고 저장할까요?";
    public const string POPUP_RECORD_ANOTHERNEW = "새로운 녹음을 하러 갈까요?";
    public const string POPUP_RECORD_RETRY = "처음부터 다시 녹음할까요?";
    public const string POPUP_RECORD_LISTEN = "선택한 나만의 동화를 들으러 갈까요?";
    public const string POPUP_RECORD_DELETE = "나만의 동화를 정말로 지울 건가요?\n나만의 동화를 지우면 다시 들을 수 없어요.";
    public const string POPUP_RECORD_NOMIC = "마이크를 찾을 수 없어요.\n마이크를 연결하고 녹음 버튼을 다시 눌러 주세요.";
    /// <summary>
    /// For a microphone lost during a recording: the text says recording is paused and can be
    /// continued, whereas POPUP_RECORD_NOMIC says none was found.
    /// </summary>
    public const string POPUP_RECORD_MICLOST = "마이크 연결이 끊어져서 녹음을 잠시 멈췄어요.\n마이크를 다시 연결하고 녹음 버튼을 눌러 이어서 녹음해 주세요.";
    /// <summary>
    /// Promises that the earlier recording is still there, so it fits only where the failed write
    /// has left the old file untouched.
    /// </summary>
    public const string POPUP_RECORD_WRITEFAIL = "녹음 파일을 저장할 수 없어서 녹음을 멈췄어요.\n전에 만든 나만의 동화는 그대로 있어요.";
    public const string POPUP_RECORD_CANNOTSTART = "녹음 파일을 만들 수 없어서 녹음을 시작하지 못했어요.\n저장 공간을 확인하고 다시 시도해 주세요.";
    public const string POPUP_STORAGELEAK_TITLE = "저장 공간 부족";
    public const string POPUP_STORAGELEAK_MSG = "저장 공간이 부족해 데이터를 저장할 수 없어요.\n저장 공간을 확인하고 다시 시도해 주세요.";
    public const string POPUP_UPDATE_TITLE = "업데이트 안내";
    public const string POPUP_UPDATE_MSG = "<페미루모의 옛날이야기>\n업데이트 버전이 있어요.\n앱을 지금 업데이트할까요?";
    public const string POPUP_NOSELECT_COLLECT_STORY = "선택된 나만의 동화가 없어요.";
    public const string POPUP_NOSELECT_COLLECT_POCKET = "선택된 전래 동화가 없어요.";
    /// <summary>
    /// Says that all recordings have been made and one must be deleted first; HistoryManager tracks
    /// two slots per book.
    /// </summary>
    public const string POPUP_DELETE_RECORDFILE_GUIDE = "나만의 동화가 모두 만들어졌어요.\n휴지통 버튼을 눌러서 녹음한 동화를 \n삭제하면 새로운 동화를 만들 수 있어요.";
    public const string RECORDING_SAVE_SUCCESS = "나만의 동화가 완성됐어요!";
    public const string NETWORK_TITLE = "네트워크 연결 안내";
    public const string NETWORK_MSG = "네트워크가 연결이 되어 있지 않아요.\n네트워크를 연결해 주세요.";
    public const string CONNECTERROR_TITLE = "통신오류";
    /// <summary>
    /// The argument lands in the parentheses before the retry advice: 500 gives "(500) 잠시 후 다시
    /// 시도해주세요."
    /// </summary>
    public const string CONNECTERROR_MSG = "일시적인 오류로 접속에 실패했어요.\n({0}) 잠시 후 다시 시도해주세요.";
    public const string LOGOUT_MSG = "로그인 화면으로 이동할 수 있어요.\n로그아웃할까요?";
    public const string APP_EXIT = "<페미 루모의 옛날이야기>를 끝낼까요?";
    public const string LOGIN_TITLE_DUPLICATED = "중복 로그인";
    /// <summary>
    /// Tells the user who is logging in here that the earlier device will be logged out; {0} is
    /// followed by the honorific "님".
    /// </summary>
    public const string LOGIN_DUPLICATION_BEFORE = "{0}님의 계정으로 이미 다른 기기에서 사용 중이며, 이전 기기는 로그아웃됩니다. 본인이 아니라면 비밀번호를 변경한 후 다시 이용해 주세요.";
    /// <summary>
    /// The opposite side of LOGIN_DUPLICATION_BEFORE: this device is the one being logged out,
    /// because the account was used on another.
    /// </summary>
    public const string LOGIN_DUPLICATION_AFTER = "{0}님의 계정으로 다른 기기에서 접속하여 로그아웃됩니다. 본인이 아니라면 비밀번호를 변경한 후 다시 이용해 주세요.";
    public const string LOGIN_ERROR_PWD = "아이디 혹은 비밀번호가 일치하지 않아요.\n다시 확인해 주세요.";
    public const string LOGIN_NOT_AUTH = "계약 정보가 확인되지 않아 서비스를 이용할 수 없어요.\n불편사항은 고객센터로 문의해주세요.(1600-0000)";
    public const string LOGIN_NOT_INTEGRATED = "타브린 통합 학부모 회원이 아니에요.\n통합 회원 계정으로 전환해 주세요.";
    /// <summary>
    /// Opens with the same sentence as LOGIN_NOT_INTEGRATED but gives a child account as the
    /// reason, where that one asks for a switch to an integrated account.
    /// </summary>
    public const string LOGIN_CHILDREN_ACCOUNT = "타브린 통합 학부모 회원이 아니에요.\n자녀 계정으로는 앱을 사용할 수 없어요.";
    public const string LOGIN_NO_ID = "아이디를 입력하세요.";
    public const string LOGIN_NO_PWD = "비밀번호를 입력하세요.";

    // Overlay, toast, guide and cheer lines.
    public const string LOADING = "잠시만 기다려 주세요.";
    public const string CONTENTS_DOWNLOAD_MESSAGE = "콘텐츠를 다운로드 중입니다.";
    public const string APP_PERMISSION_TOAST = "페미루모의 옛날이야기 앱을 사용하기 위해서는 허가가 필요합니다.";
    public const string MYSTUDIO_TEXT1 = "나만의 동화를 선택해 볼까?";
    public const string MYSTUDIO_TEXT2 = "가족이나 친구들과 함께 녹음하면 더 재미있어.";
    public const string RECORDING_1 = "잘하고 있어!";
    public const string RECORDING_2 = "힘내!";
    public const string RECORDING_3 = "아주 멋져";
    public const string RECORDING_4 = "대단해!";
    public const string RECORDING_GUIDE = "녹음 버튼을 눌러 나만의 동화를 만들어 볼까?";
    /// <summary>
    /// Asks the child to read the coloured sentence aloud now, so it depends on such a sentence
    /// being on screen.
    /// </summary>
    public const string TOGETHER_TEXT1 = "지금이야! 색깔 문장을\n소리 내어 읽어 봐!";
}
