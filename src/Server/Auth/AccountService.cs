using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Auth;

/// <summary>Creating accounts and checking their passwords, shared by the API and the membership pages.</summary>
public sealed class AccountService(IServerStore store, ServerSettings settings, PasswordWork work)
{
    readonly PasswordHasher _hasher = new(settings);

    /// <summary>
    /// The account when the password is right; null otherwise, after the same work either way (an unknown ID is hashed
    /// like a known one). The hashing runs on <see cref="PasswordWork"/>, in the place of <paramref name="ticket"/> when given;
    /// without one it throws <see cref="ServerBusyException"/> when the checks are at capacity.
    /// </summary>
    public async Task<Account?> VerifyAsync(string loginId, string password, CancellationToken ct, PasswordWork.Ticket? ticket = null)
    {
        var account = await store.FindAccountAsync(loginId, ct);
        var (right, upgraded) = await work.RunAsync(ticket, () =>
        {
            if (account is null)
            {
                _hasher.Waste(password);
                return (false, null);
            }
            if (!PasswordHasher.Verify(password, account.Password))
                return (false, null);
            // Hashes weaker than the settings now ask for are replaced while the password is at hand.
            return (true, _hasher.NeedsRehash(account.Password) ? _hasher.Hash(password) : (PasswordHash?)null);
        });
        if (!right)
            return null;
        if (upgraded is not null)
        {
            await store.SetPasswordAsync(account!.Sno, upgraded, ct);
            account = account with { Password = upgraded };
        }
        return account;
    }

    Task<PasswordHash> HashAsync(string password) => work.RunAsync(null, () => _hasher.Hash(password));

    /// <summary>Creates an integrated parent account with a service contract; null when the ID is taken.</summary>
    public async Task<Account?> CreateParentAsync(string loginId, string password, string name, string email, string birthday, string gender,
        CancellationToken ct) =>
        await store.CreateAccountAsync(new Account(0, loginId, name, email, birthday, gender, AccountType.Parent,
            Integrated: true, Contract: true, await HashAsync(password)), ct);

    public async Task<Account?> CreateAsync(NewAccountRequest request, CancellationToken ct) =>
        await store.CreateAccountAsync(new Account(0, request.LoginId, request.Name, request.Email, request.Birthday, request.Gender,
            request.Type, request.Integrated, request.Contract, await HashAsync(request.Password)), ct);

    public async Task SetPasswordAsync(long accountSno, string password, CancellationToken ct) =>
        await store.SetPasswordAsync(accountSno, await HashAsync(password), ct);

    /// <summary>Creates the demo parent account of the settings unless an account of that ID exists.</summary>
    public async Task EnsureDemoAccountAsync(CancellationToken ct)
    {
        var demo = settings.DemoAccount;
        if (!demo.Enabled || string.IsNullOrEmpty(demo.Id) || await store.FindAccountAsync(demo.Id, ct) is not null)
            return;
        await CreateParentAsync(demo.Id, demo.Password, demo.Name, demo.Email, "", "", ct);
    }
}

/// <summary>A full account description, for accounts of any kind (used by tests and tools).</summary>
public sealed record NewAccountRequest(
    string LoginId, string Password, string Name, string Email, string Type,
    bool Integrated = true, bool Contract = true, string Birthday = "", string Gender = "");
