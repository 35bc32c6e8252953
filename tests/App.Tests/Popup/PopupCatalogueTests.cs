/*
 * Pins down what each popup looks like: its view, title, message, button labels and host picture.
 * Situations maps a name to a call on PopupManager and Rows gives the expected result for the same
 * name, so the main test opens one popup per row and reads it back through dic_popups. The
 * remaining tests cover choices the table does not reach, such as the theme code of a retry, popup
 * kinds without a view and the host's expression.
 */
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.Art.Characters;

using PemiLumo.App.Tests.Support;

namespace PemiLumo.App.Tests.Popup;

/// <summary>Every situation shows its own view with the texts and the host the catalogue gives it.</summary>
[Collection(EngineCollection.Name)]
public class PopupCatalogueTests
{
    /// <summary>
    /// NoHost stands for views that are not a PemiLumoPopup and so have no host picture to check.
    /// </summary>
    const string Pemi = "pemi", Lumo = "lumo", NoHost = "";

    /// <summary>
    /// The actions are null where only the look matters, which also shows that these popups open
    /// without them. A new situation needs an entry here and a row in Rows under the same key.
    /// </summary>
    static readonly Dictionary<string, Action<PopupManager>> Situations = new()
    {
        ["back"] = m => m.ShowBackPopup(null, null),
        ["recordComplete"] = m => m.ShowRecordCompletePopup(null, null),
        ["recordRetry"] = m => m.ShowRecordRetryPopup(null, null),
        ["recordNew"] = m => m.ShowRecordNewPopup(null, null),
        ["recordListen"] = m => m.ShowRecordListenPopup(null, null),
        ["logout"] = m => m.ShowLogOutPopup(null),
        ["appExit"] = m => m.ShowAppExitPopup(null),
        ["recordDelete"] = m => m.ShowRecordDeletePopup(null),
        ["arWarning"] = m => m.ShowARWarningPopup(null),
        ["deleteGuide"] = m => m.ShowDeleteRecordFileGuidePopup(),
        ["saveSuccess"] = m => m.ShowRecordSaveSuccessPopup(),
        ["noSelectStory"] = m => m.ShowCollectNoSelectPopup(true),
        ["noSelectPocket"] = m => m.ShowCollectNoSelectPopup(false),
        ["storage"] = m => m.ShowStorageLeakPopup(),
        ["network"] = m => m.ShowNetworkErrorPopup(),
        ["connectError"] = m => m.ShowConnectErrorPopup("9001"),
        ["update"] = m => m.ShowUpdatePopup("com.pemilumo.app", () => { }),
        ["loginError"] = m => m.ShowLoginErrorPopup(PemiLumoText.LOGIN_ERROR_PWD),
        ["duplicated"] = m => m.ShowDuplicaitonLoginPopup(PemiLumoText.LOGIN_DUPLICATION_BEFORE, () => { }),
        ["notAuth"] = m => m.ShowNotAuthUserLoginPopup(PemiLumoText.LOGIN_NOT_AUTH),
        ["notIntegrated"] = m => m.ShowNotIntegratedLoginPopup(),
        ["retryLumo"] = m => m.ShowRetryPopup(null, null, "LUMO_03"),
        ["retryPemi"] = m => m.ShowRetryPopup(null, null, "PEMI_02"),
    };

    /// <summary>
    /// The retry message names the book as number, "권", a space and the title. It fits the book
    /// ("7", "해님달님") that the test sets through CurrentBook.
    /// </summary>
    static readonly string RetryMsg = string.Format(PemiLumoText.POPUP_RETRY_MSG, "7권 해님달님");

    /// <summary>
    /// An empty title means the view has a title text that is blank, while null means there is no
    /// title object at all. Toasts are the other way round from most rows: their text sits in the
    /// title and their message is empty.
    /// </summary>
    public static TheoryData<string, string, PopupType, string?, string, string> Rows => new()
    {
        // situation, view, type, title (null: the view has none), message, host shown
        { "back", "popup_yesno", PopupType.YESNO, null, PemiLumoText.POPUP_BACK, Lumo },
        { "recordComplete", "popup_yesno", PopupType.YESNO, null, PemiLumoText.POPUP_RECORD_COMPLETE, Pemi },
        { "recordRetry", "popup_yesno", PopupType.YESNO, null, PemiLumoText.POPUP_RECORD_RETRY, Pemi },
        { "recordNew", "popup_yesno", PopupType.YESNO, null, PemiLumoText.POPUP_RECORD_ANOTHERNEW, Lumo },
        { "recordListen", "popup_yesno", PopupType.YESNO, null, PemiLumoText.POPUP_RECORD_LISTEN, Lumo },
        { "logout", "popup_yesno", PopupType.YESNO, null, PemiLumoText.LOGOUT_MSG, Lumo },
        { "appExit", "popup_yesno", PopupType.YESNO, null, PemiLumoText.APP_EXIT, Lumo },
        { "recordDelete", "popup_recordDelWarning", PopupType.RECORD_DELETE, null, PemiLumoText.POPUP_RECORD_DELETE, NoHost },
        { "arWarning", "popup_tg_arWarning", PopupType.TITLE_TOGGLE, PemiLumoText.POPUP_ARWARNING_TITLE, PemiLumoText.POPUP_ARWARNING_MSG, NoHost },
        { "deleteGuide", "popup_tg_recordDelGuide", PopupType.TOGGLE_CONFIRM, null, PemiLumoText.POPUP_DELETE_RECORDFILE_GUIDE, NoHost },
        { "saveSuccess", "popup_toast", PopupType.TOAST, PemiLumoText.RECORDING_SAVE_SUCCESS, "", Pemi },
        { "noSelectStory", "popup_toast", PopupType.TOAST, PemiLumoText.POPUP_NOSELECT_COLLECT_STORY, "", Lumo },
        { "noSelectPocket", "popup_toast", PopupType.TOAST, PemiLumoText.POPUP_NOSELECT_COLLECT_POCKET, "", Pemi },
        { "storage", "popup_storage_leak", PopupType.STORAGE_LEAK, PemiLumoText.POPUP_STORAGELEAK_TITLE, PemiLumoText.POPUP_STORAGELEAK_MSG, NoHost },
        { "network", "popup_connectNetwork", PopupType.CONNECT_NETWORK, PemiLumoText.NETWORK_TITLE, PemiLumoText.NETWORK_MSG, NoHost },
        { "connectError", "popup_titleConfirm", PopupType.TITLE_CONFIRM, PemiLumoText.CONNECTERROR_TITLE, string.Format(PemiLumoText.CONNECTERROR_MSG, "9001"), NoHost },
        { "update", "popup_update", PopupType.CHECK_UPDATE, PemiLumoText.POPUP_UPDATE_TITLE, PemiLumoText.POPUP_UPDATE_MSG, NoHost },
        { "loginError", "popup_confirm", PopupType.CONFIRM, null, PemiLumoText.LOGIN_ERROR_PWD, NoHost },
        { "duplicated", "popup_duplicationLogin", PopupType.DUPLICATION_LOGIN, PemiLumoText.LOGIN_TITLE_DUPLICATED, string.Format(PemiLumoText.LOGIN_DUPLICATION_BEFORE, "parent01"), NoHost },
        { "notAuth", "popup_duplicationLogin", PopupType.DUPLICATION_LOGIN, "", PemiLumoText.LOGIN_NOT_AUTH, NoHost },
        { "notIntegrated", "popup_duplicationLogin", PopupType.DUPLICATION_LOGIN, "", PemiLumoText.LOGIN_NOT_INTEGRATED, NoHost },
        { "retryLumo", "popup_retryLumo", PopupType.RETRY_LUMO, PemiLumoText.POPUP_RETRY_TITLE, RetryMsg, NoHost },
        { "retryPemi", "popup_retryPemi", PopupType.RETRY_PEMI, PemiLumoText.POPUP_RETRY_TITLE, RetryMsg, NoHost },
    };

    /// <summary>
    /// Runs one row from start to end: set the saved id and the book, show the popup, step once,
    /// then compare the view, type, texts and host.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_situation_shows_its_view_texts_and_host(string situation, string view, PopupType type, string? title, string msg, string host)
    {
        using var stage = new PopupStage();
        // The "duplicated" row puts this id into its message, so it has to be saved before the
        // popup is shown.
        PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_ID, "parent01");
        stage.Manager.Links.CurrentBook = () => ("7", "해님달님");

        Situations[situation](stage.Manager);
        stage.Step();

        // Collects the names of all visible popups, so the comparison with a single name also
        // fails when a second one was left open.
        var shown = stage.Manager.dic_popups.Values.Where(p => p.IsShowPopup()).Select(p => p.GameObject.Name).ToList();
        Assert.Equal([view], shown);
        Assert.Equal(type, stage.Manager.obj_myPopupType);
        Assert.True(stage.Manager.IsShow());
        // The dictionary is keyed by type, so this also ties the type in the row to the view whose
        // texts are read.
        var popup = stage.Manager.dic_popups[type];
        if (title == null)
            Assert.Null(popup.txt_title);
        else
            Assert.Equal(title, popup.txt_title!.Value);
        Assert.Equal(msg, popup.txt_msg!.Value);

        // Both pictures are checked, as showing the right host is not enough if the other one is
        // still on. A row with NoHost fails here, because then neither picture may be active.
        if (popup is PemiLumoPopup hosts)
        {
            Assert.Equal(host == Pemi, hosts.img_pemi!.GameObject.ActiveSelf);
            Assert.Equal(host == Lumo, hosts.img_lumo!.GameObject.ActiveSelf);
        }
        else
        {
            // Guards the table itself: a row that names a host for a view without pictures fails
            // here.
            Assert.Equal(NoHost, host);
        }
    }

    /// <summary>
    /// No popup is opened, so the labels must be in place from the time the views are built. A null
    /// second label means that the view has just one button.
    /// </summary>
    [Theory]
    [InlineData("popup_yesno", "아니요", "네")]
    [InlineData("popup_recordDelWarning", "취소", "지우기")]
    [InlineData("popup_connectNetwork", "종료", "설정")]
    [InlineData("popup_update", "종료", "업데이트")]
    [InlineData("popup_storage_leak", "종료", null)]
    [InlineData("popup_confirm", "확인", null)]
    [InlineData("popup_titleConfirm", "확인", null)]
    [InlineData("popup_duplicationLogin", "확인", null)]
    [InlineData("popup_tg_arWarning", "확인", null)]
    [InlineData("popup_tg_recordDelGuide", "확인", null)]
    public void Buttons_are_labelled_for_what_they_do(string view, string first, string? second)
    {
        using var stage = new PopupStage();
        Assert.Equal(first, stage.TextOf(view + "/panel/btn_1/label"));
        // Find throws for a path that does not exist, which proves that there is no second button
        // and not merely a hidden one.
        if (second == null)
            Assert.Throws<InvalidOperationException>(() => stage.Find(view + "/panel/btn_2"));
        else
            Assert.Equal(second, stage.TextOf(view + "/panel/btn_2/label"));
    }

    /// <summary>
    /// The retry views name their buttons btn_retry and btn_stop in place of btn_1 and btn_2, so
    /// they need a test of their own.
    /// </summary>
    [Theory]
    [InlineData("popup_retryPemi")]
    [InlineData("popup_retryLumo")]
    public void Retry_buttons_say_read_again_and_stop(string view)
    {
        using var stage = new PopupStage();
        Assert.Equal("다시 읽기", stage.TextOf(view + "/panel/btn_retry/label"));
        Assert.Equal("그만 읽기", stage.TextOf(view + "/panel/btn_stop/label"));
        // This label belongs to the AR warning's toggle and does not depend on the row, so both
        // cases check it alike.
        Assert.Equal("다시 보지 않기", stage.TextOf("popup_tg_arWarning/panel/tg_again/label"));
    }

    /// <summary>
    /// LUMO_01 and LUMO_05 select the Lumo view, and every other code in the rows falls back to
    /// Pemi. The match is case-sensitive ("lumo_03" gives Pemi), LUMO_06 lies past the range, and
    /// empty and null are accepted.
    /// </summary>
    [Theory]
    [InlineData("LUMO_01", "popup_retryLumo")]
    [InlineData("LUMO_05", "popup_retryLumo")]
    [InlineData("lumo_03", "popup_retryPemi")]
    [InlineData("LUMO_06", "popup_retryPemi")]
    [InlineData("PEMI_06", "popup_retryPemi")]
    [InlineData("", "popup_retryPemi")]
    [InlineData(null, "popup_retryPemi")]
    public void The_retry_host_follows_the_theme_code_exactly(string? themeCode, string view)
    {
        using var stage = new PopupStage();
        stage.Manager.ShowRetryPopup(null, null, themeCode);
        stage.Step();
        Assert.True(stage.IsVisible(view));
        // Joining null to a string adds nothing, so the null and empty codes expect the same log
        // entry.
        Assert.Contains("ShowRetryPopup themeCode : " + themeCode, stage.Log);
    }

    /// <summary>
    /// These two values exist in PopupType but have no view to show. Asking for one must not throw.
    /// </summary>
    [Theory]
    [InlineData(PopupType.TITLE_YESNO)]
    [InlineData(PopupType.TITLERETRY)]
    public void The_declared_kinds_without_a_view_show_nothing(PopupType type)
    {
        using var stage = new PopupStage();
        // A popup is already up when the kind without a view is requested, so the test also
        // requires that the earlier one is closed and not left on screen.
        stage.Manager.ShowBackPopup(null, null);
        stage.Manager.Show(type, new PopupData("t", "m"));
        stage.Step();
        Assert.False(stage.Manager.IsShow());
        Assert.DoesNotContain(stage.Manager.dic_popups.Values, p => p.IsShowPopup());
    }

    /// <summary>
    /// Depends on AUTO_ID being unset when the stage starts. The table test stores "parent01" under
    /// that key, and a value carried over from it would appear in this message.
    /// </summary>
    [Fact]
    public void Duplicate_login_without_a_saved_id_formats_an_empty_name()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowDuplicaitonLoginPopup(PemiLumoText.LOGIN_DUPLICATION_AFTER, () => { });
        Assert.Equal(string.Format(PemiLumoText.LOGIN_DUPLICATION_AFTER, ""), stage.TextOf("popup_duplicationLogin/panel/txt_msg"));
    }

    /// <summary>
    /// The host's picture follows the data of each Show call. The same yes/no view is used twice,
    /// first with Lumo wondering and then with Pemi worrying, so nothing from the first use may
    /// remain.
    /// </summary>
    [Fact]
    public void The_host_of_a_yes_no_popup_wears_the_expression_of_its_data()
    {
        using var stage = new PopupStage();
        // Another popup comes first, so the yes/no view must take its expression from its own data
        // even right after a different one was up.
        stage.Manager.ShowRetryPemiPopup(null, null);
        stage.Manager.ShowBackPopup(null, null);
        var yesno = stage.Manager.popup_yesno!;
        // Assert.Same compares references: the popup must use the very texture that the shared
        // portraits return for this host and pose, not an equal copy.
        Assert.Same(PopupStage.Portraits.Get(HostCharacter.Lumo, CharacterPose.Wonder).Texture, yesno.img_lumo!.Texture);

        // Calls Show directly because the pose is set on PopupData. IsLumo: false selects Pemi,
        // and the pose then decides which of Pemi's portraits is used.
        stage.Manager.Show(PopupType.YESNO, new PopupData("", "?", IsLumo: false) { pose = CharacterPose.Worry });
        Assert.Same(PopupStage.Portraits.Get(HostCharacter.Pemi, CharacterPose.Worry).Texture, yesno.img_pemi!.Texture);
        Assert.True(yesno.img_pemi.GameObject.ActiveSelf);
        // Lumo was active a moment ago in this view, so the second Show has to switch that picture
        // off as well as turn Pemi on.
        Assert.False(yesno.img_lumo.GameObject.ActiveSelf);
    }
}
