/*
 * Lays out the intro screen first and fills in its pictures one step later. Build creates the
 * background and both logos with empty images, connects them to the IntroController, yields once,
 * and then waits for the drawn pixels and turns them into textures held by the root's
 * OwnedTextures. DrawAsync produces those pixels on pool threads and touches no scene object.
 */
using System.Collections;
using System.Numerics;
using PemiLumo.Art;
using PemiLumo.Engine;
using UI.Intro;

namespace PemiLumo;

/// <summary>Builds the Intro scene: a warm background and the two logos, which the start-up fades in and out.</summary>
public static class IntroScene
{
    /// <summary>Caption of the studio logo.</summary>
    public const string STUDIO_NAME = "페미루모 그림책 공방";

    public static IEnumerator Build(SceneBuildContext context)
    {
        GameObject root = context.CreateRoot("IntroCanvas");
        root.AddComponent<Canvas>();
        root.Transform.Stretch();
        var textures = root.AddComponent<OwnedTextures>();

        var background = new GameObject("Background", root);
        background.Transform.Stretch();
        // This image and the two below are kept in variables because their textures arrive only
        // after the yield.
        Image backgroundImage = background.AddComponent<Image>();

        var ci = new GameObject("img_ci", root);
        ci.Transform.SetSize(420, 460);
        // A group on the parent fades the badge and its caption together.
        ci.AddComponent<CanvasGroup>();
        var badge = new GameObject("badge", ci);
        badge.Transform.SetSize(340, 340);
        badge.Transform.AnchoredPosition = new Vector2(0, 50);
        Image badgeImage = badge.AddComponent<Image>();
        // Positions count from the logo's centre. The badge spans -120 to 220 and this caption
        // -215 to -135, so they stay 15 apart and inside the 460 high box.
        AddCaption(ci, STUDIO_NAME, new Vector2(0, -175), 40);

        var bi = new GameObject("img_bi", root);
        bi.Transform.SetSize(620, 400);
        bi.Transform.AnchoredPosition = new Vector2(0, 50);
        Image mark = bi.AddComponent<Image>();
        bi.AddComponent<CanvasGroup>();
        // The mark fills its whole box, down to -200, so the caption is placed below the box, from
        // -290 to -210. As a child it still fades with the mark.
        AddCaption(bi, AppIdentity.Title, new Vector2(0, -250), 56);

        var controller = root.AddComponent<IntroController>();
        // Both references are set before the yield, so no frame runs with the controller half
        // connected.
        controller.img_ci = ci;
        controller.img_bi = mark;
        context.Progress = 0.2f;
        yield return null;

        // Everything after this line needs the pixels; the layout above is already in place if
        // they are late.
        var pictures = StartupAssets.Wait(StartupAssets.TakeIntro());
        backgroundImage.Texture = textures.Add(pictures.Background, "intro-background");
        badgeImage.Texture = textures.Add(pictures.Badge, "intro-ci");
        mark.Texture = textures.Add(pictures.Mark, "intro-bi");
        context.Progress = 1f;
    }

    /// <summary>The intro's three pictures.</summary>
    public sealed record Pictures(ArtPixels Background, ArtPixels Badge, ArtPixels Mark);

    /// <summary>Draws the intro's pictures, each on a pool thread of its own.</summary>
    public static async Task<Pictures> DrawAsync()
    {
        // The background is drawn at half size and stretched: a soft gradient loses nothing and costs a quarter.
        var background = Task.Run(() => BackgroundArt.Gradient(640, 400, ArtPalette.Cream, ArtPalette.Peach));
        // The badge and the mark are drawn at the sizes of their boxes in Build, 340 square and
        // 620 by 400. Change both places together, or the pictures are scaled.
        var badge = Task.Run(() => IntroLogoArt.StudioBadge(340));
        var mark = Task.Run(() => IntroLogoArt.AppMark(620, 400));
        return new Pictures(await background.ConfigureAwait(false), await badge.ConfigureAwait(false), await mark.ConfigureAwait(false));
    }

    /// <summary>
    /// The width of 900 exceeds both logos, so a caption is not limited to the width of the picture
    /// above it.
    /// </summary>
    private static void AddCaption(GameObject parent, string caption, Vector2 position, float size)
    {
        var go = new GameObject("caption", parent);
        go.Transform.SetSize(900, 80);
        go.Transform.AnchoredPosition = position;
        var text = go.AddComponent<Text>();
        text.Value = caption;
        text.FontSize = size;
        text.Color = ArtPalette.Cocoa.ToColor();
        text.Alignment = TextAnchor.MiddleCenter;
    }
}
