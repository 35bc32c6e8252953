/*
 * Checks that the data folder, the key path and the script bridge follow the names handed to them,
 * and that the bridge refuses names that are not plain identifiers.
 */
using PemiLumo.Engine.Web;

namespace PemiLumo.Engine.Tests;

/// <summary>The engine takes every name of the app it runs from the identity it is given.</summary>
public class IdentityTests
{
    [Theory]
    [InlineData("Storybook")]
    [InlineData("Other App")]
    public void The_default_data_folder_and_the_secure_key_are_named_by_the_app(string folderName)
    {
        Assert.Equal(folderName, Path.GetFileName(DataFolder.DefaultPath(folderName)));
        string key = EncryptedFileSecureStore.DefaultKeyFile("/data", folderName);
        // Taking the path relative to the key's grandparent leaves its last two parts, so the test
        // holds wherever the root of the key folder lies.
        Assert.Equal(Path.Combine(folderName, "secure-store.key"), Path.GetRelativePath(Path.GetDirectoryName(Path.GetDirectoryName(key))!, key));
    }

    /// <summary>
    /// Each row spoils one argument only: a quote, a call, a dot, an empty name, a leading digit.
    /// </summary>
    [Theory]
    [InlineData("story'book", "storyBridge", "storyApp")]
    [InlineData("storybook", "story(); alert(1)", "storyApp")]
    [InlineData("storybook", "storyBridge", "a.b")]
    [InlineData("", "storyBridge", "storyApp")]
    [InlineData("9lives", "storyBridge", "storyApp")]
    public void Bridge_names_that_would_change_the_installed_script_are_refused(string scheme, string function, string appObject) =>
        Assert.Throws<ArgumentException>(() => new WebViewBridge(scheme, function, appObject));
}
