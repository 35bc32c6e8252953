/*
 * Checks FontLocator.FindKoreanFont against the fonts installed on the machine, so a Nanum font
 * has to be present, and then against an empty fontconfig set-up, where it must throw an error
 * naming the package.
 */
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class FontLocatorTests
{
    [Fact]
    public void Finds_a_nanum_face_for_korean()
    {
        var path = FontLocator.FindKoreanFont();
        Assert.True(File.Exists(path));
        Assert.StartsWith("Nanum", Path.GetFileName(path));
    }

    [Fact]
    public void Without_a_korean_font_the_error_names_the_package_to_install()
    {
        // A fontconfig set-up that knows no font folders: fontconfig then lists nothing for :lang=ko.
        var dir = Directory.CreateTempSubdirectory("pemilumo-nofonts-").FullName;
        var conf = Path.Combine(dir, "fonts.conf");
        File.WriteAllText(conf, $"""<?xml version="1.0"?><!DOCTYPE fontconfig SYSTEM "fonts.dtd"><fontconfig><cachedir>{dir}</cachedir></fontconfig>""");
        var old = Environment.GetEnvironmentVariable("FONTCONFIG_FILE");
        Environment.SetEnvironmentVariable("FONTCONFIG_FILE", conf);
        try
        {
            var e = Assert.Throws<FontNotFoundException>(FontLocator.FindKoreanFont);
            Assert.Contains("fonts-nanum", e.Message);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when an assertion
            // fails; an old value of null removes it again.
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", old);
            Directory.Delete(dir, true);
        }
    }
}
