namespace Container.InfoSystem;

/// <summary>The session a successful login gives: account, tokens, membership record.</summary>
public sealed class UserInfo
{
    public User user = new();
    public Token token = new();
    public Zelvo zelvo = new();
    /// <summary>The account was in use on another device, which is now signed out.</summary>
    public bool isOtherDevice;
}

public sealed class User
{
    public string sno = "";
    public string type = "";
}

public sealed class Token
{
    public string tokenType = "";
    public string accessToken = "";
    public string refreshToken = "";
}

/// <summary>The account's record at the integrated membership service.</summary>
public sealed class Zelvo
{
    public string id = "";
    public string name = "";
    public string birthday = "";
    public string gender = "";
    public string zelvoSno = "";
    public string learnerData = "";
}
