using System.Security.Cryptography;
using System.Text;
using PemiLumo.Engine;

// Saves the preference file of args[0] over and over with contents that check themselves
// (a payload and its hash), printing "saved N" after each save, until it is killed.
var folder = args[0];
var store = new PreferenceStore(folder);
var random = new Random();
for (var n = 1; ; n++)
{
    var payload = new string((char)('a' + n % 26), 20_000 + random.Next(200_000));
    store.SetInt("n", n);
    store.SetString("payload", payload);
    store.SetString("hash", Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(payload))));
    store.Save();
    Console.Out.WriteLine($"saved {n}");
    Console.Out.Flush();
}
