namespace Container.NetworkSystem;

/// <summary>Result codes the server sends in the envelope's "resultCode".</summary>
public enum ResultCode
{
    Fail = -1,
    Success = 0,
    WrongIdPw = 1000,
    NotIntegratedUser = 1006,
    NotAuthUser = 1100,
    DuplicatedLogin = 1200,
    ChildrenAccountLogin = 1600,
    InValidToken = 9001,
    NoLearnerUser = 9003,
    UnitedMembershipError = 9005,
    ETC_Error = 9999,
}
