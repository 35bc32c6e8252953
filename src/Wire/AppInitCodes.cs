namespace Container.NetworkSystem;

/// <summary>The codes of the app-init request and answer: OS codes in the path, the theme and today's holiday in the answer.</summary>
public static class AppInitCodes
{
    public const string AOS = "AOS";
    public const string IOS = "IOS";

    public const string DAY = "DAY";
    public const string NIGHT = "NIGHT";

    public const string NEWYEAR = "NEWYEAR";
    public const string SEOLLAL = "SEOLLAL";
    public const string CHILDREN = "CHILDREN";
    public const string CHUSEOK = "CHUSEOK";
    public const string CHRISTMAS = "CHRISTMAS";
}
