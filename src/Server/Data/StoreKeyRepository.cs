using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace PemiLumo.Server.Data;

/// <summary>Keeps the data-protection key ring in the store, so every instance on it signs and checks with the same keys.</summary>
public sealed class StoreKeyRepository(IServerStore store) : IXmlRepository
{
    // The key manager calls these synchronously, rarely: at start and when a key is due for renewal.
    public IReadOnlyCollection<XElement> GetAllElements() =>
        store.ListProtectionKeysAsync(CancellationToken.None).GetAwaiter().GetResult().Select(x => XElement.Parse(x)).ToList();

    public void StoreElement(XElement element, string friendlyName) =>
        store.SaveProtectionKeyAsync(friendlyName, element.ToString(SaveOptions.DisableFormatting), CancellationToken.None).GetAwaiter().GetResult();
}
