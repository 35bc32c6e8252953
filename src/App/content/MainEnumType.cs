namespace Container.UtilSystem;

/// <summary>The enumerations that screens and managers pass to one another.</summary>
public static class MainEnumType
{
    /// <summary>The activity a story screen is opened for.</summary>
    public enum EStoryBookType : int
    {
        LISTEN = 0,
        TOGETHER = 1,
        MYSTUDIO = 2,
        REPEAT_LISTENING = 3,
        REPEAT_MYSTUDIO = 4,
    }

    /// <summary>The collection StoryCollect opens on: recordings or read books.</summary>
    public enum EMyCollectType : int
    {
        MYSTUDIO = 0,
        POCKET = 1,
    }

    /// <summary>The view ARMain shows: the camera or the book's activity menu.</summary>
    public enum EARMainViewType : int
    {
        AR = 0,
        Main = 1,
    }

    /// <summary>Day goes with the host Lumo, night with Pemi.</summary>
    public enum EDayNNightType : int
    {
        Day = 0,
        Night = 1,
    }

    /// <summary>Why a book's content is being fetched.</summary>
    public enum EBookAssetDownLoadType : int
    {
        ARFound = 0,
        ListenRepeat = 1,
        RecordingRepeat = 2,
    }

    /// <summary>The holiday decoration set; the value indexes the main screen's five decorations.</summary>
    public enum EHollidayType : int
    {
        None = 0,
        NewYearNSellal = 1,
        Children = 2,
        Chuseok = 3,
        Christmas = 4,
    }

    /// <summary>Maps a holiday code of the app-init answer to its decoration set; unknown or absent codes give None.</summary>
    public static EHollidayType ToHollidayType(string? holidayCode) => holidayCode switch
    {
        PemiLumoText.NEWYEAR or PemiLumoText.SEOLLAL => EHollidayType.NewYearNSellal,
        PemiLumoText.CHILDREN => EHollidayType.Children,
        PemiLumoText.CHUSEOK => EHollidayType.Chuseok,
        PemiLumoText.CHRISTMAS => EHollidayType.Christmas,
        _ => EHollidayType.None,
    };
}
