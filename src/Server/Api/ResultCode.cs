namespace PemiLumo.Server.Api;

/// <summary>The result codes the app understands, as the decimal texts sent in "resultCode".</summary>
public static class ResultCode
{
    public const string Success = "0";
    public const string WrongIdPw = "1000";
    public const string NotIntegratedUser = "1006";
    public const string NotAuthUser = "1100";
    public const string DuplicatedLogin = "1200";
    public const string ChildrenAccountLogin = "1600";
    public const string InValidToken = "9001";
    public const string NoLearnerUser = "9003";
    public const string UnitedMembershipError = "9005";
    public const string EtcError = "9999";
}
