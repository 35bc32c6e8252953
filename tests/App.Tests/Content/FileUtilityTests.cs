/*
 * Pins down how FileUtility builds paths, judges free space, counts folder entries and loads
 * images and JSON. Nearly all tests create a TempEngine, whose data folder is the root of the
 * paths and whose log shows which failure branch was taken. Image and JSON loaders take a path
 * without extension and append it themselves. Bad names throw, whereas missing or damaged files
 * give null and a log line.
 */
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Content;

[Collection(EngineCollection.Name)]
public class FileUtilityTests
{
    /// <summary>
    /// Target type for the JSON tests; its initial values show which members a file left untouched.
    /// </summary>
    public sealed class CardFile
    {
        public string bookSno = "";
        public string[] cards = [];
        public int pageCount;
    }

    /// <summary>
    /// The narration file name drops "PELU" wherever it occurs, while the folder keeps the full
    /// name: PELU001 gives pemi001, PELUPELU9 gives pemi9, and BOOK7 stays whole. The flag picks
    /// the prefix, true for pemi and false for lumo. The odd capitals in HOlIDAY are part of the
    /// path and matter where file names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("narration", "PELU001", "Common/PELU/PELU001/pemi001.mp3")]
    [InlineData("narration-day", "PELU012", "Common/PELU/PELU012/lumo012.mp3")]
    [InlineData("narration", "BOOK7", "Common/PELU/BOOK7/pemiBOOK7.mp3")]
    [InlineData("narration", "PELUPELU9", "Common/PELU/PELUPELU9/pemi9.mp3")]
    [InlineData("thumbnail", "PELU004", "Common/PELU/PELU004/PELU004")]
    [InlineData("book", "PELU004", "BookContents/PELU004")]
    [InlineData("holiday", "CHUSEOK", "Common/PELU/HOlIDAY/CHUSEOK")]
    [InlineData("record1", "PELU003", "MyStudioRecFile/PELU003_recFile_1.wav")]
    [InlineData("record2", "PELU003", "MyStudioRecFile/PELU003_recFile_2.wav")]
    public void Paths_lie_where_the_content_archives_and_recordings_expect_them(string kind, string arg, string expected)
    {
        using var e = new TempEngine();
        string path = kind switch
        {
            "narration" => FileUtility.GetCommonNarrationFilePath(arg, true),
            "narration-day" => FileUtility.GetCommonNarrationFilePath(arg, false),
            "thumbnail" => FileUtility.GetCommonPNGFilePath(arg),
            "book" => FileUtility.GetBookFilePath(arg),
            "holiday" => FileUtility.GetHolliNarrationFilePath(arg),
            "record1" => FileUtility.SetRecordPath(arg, PemiLumoSaveData.RECFILE_1),
            "record2" => FileUtility.SetRecordPath(arg, PemiLumoSaveData.RECFILE_2),
            _ => throw new ArgumentException(kind),
        };
        Assert.Equal(Path.Combine(e.DataFolder, expected), path);
    }

    /// <summary>
    /// Covers a parent prefix, a bare parent, an inner separator, a rooted path and an empty name.
    /// Path.Combine would drop the base folder for a rooted name and return the base itself for an
    /// empty one.
    /// </summary>
    [Theory]
    [InlineData("../PELU001")]
    [InlineData("..")]
    [InlineData("PELU/001")]
    [InlineData("/etc")]
    [InlineData("")]
    public void Names_from_the_server_that_would_leave_their_folder_are_refused(string name)
    {
        using var e = new TempEngine();
        Assert.Throws<ArgumentException>(() => FileUtility.GetBookFilePath(name));
        Assert.Throws<ArgumentException>(() => FileUtility.SetRecordPath(name, PemiLumoSaveData.RECFILE_1));
        Assert.Throws<ArgumentException>(() => FileUtility.GetHolliNarrationFilePath(name));
        // The folder argument is a valid one, so the exception can only come from the card name.
        Assert.Throws<ArgumentException>(() => FileUtility.GetCardPNGFilePath(FileUtility.GetBookFilePath("PELU001"), name));
    }

    /// <summary>
    /// The limit is 200 * 1024 * 1024 = 209,715,200 bytes and counts as enough; one byte less is
    /// short. The last case does not fit in an int, so the value has to stay a long throughout.
    /// </summary>
    [Theory]
    [InlineData(209_715_200L, false)]
    [InlineData(209_715_199L, true)]
    [InlineData(0L, true)]
    [InlineData(10_000_000_000L, false)]
    public void Storage_is_short_below_200_MiB(long free, bool shortOfSpace)
    {
        // The source is static and outlives the test, so it is put back even when the assertion
        // fails.
        var saved = FileUtility.FreeStorageSource;
        try
        {
            FileUtility.FreeStorageSource = () => free;
            Assert.Equal(shortOfSpace, FileUtility.IsRecordFileLeakStorage());
        }
        finally { FileUtility.FreeStorageSource = saved; }
    }

    /// <summary>
    /// Of three files only a.wav and b.wav count, and of two nested folders only "sub". A missing
    /// folder counts as 0 instead of throwing.
    /// </summary>
    [Fact]
    public void Counting_sees_only_what_lies_directly_in_the_folder()
    {
        using var e = new TempEngine();
        string dir = FileUtility.GetRecordingFolderPath();
        Directory.CreateDirectory(Path.Combine(dir, "sub", "deeper"));
        File.WriteAllText(Path.Combine(dir, "a.wav"), "");
        File.WriteAllText(Path.Combine(dir, "b.wav"), "");
        File.WriteAllText(Path.Combine(dir, "sub", "c.wav"), "");

        Assert.Equal(2, FileUtility.GetFileCount(dir));
        Assert.Equal(1, FileUtility.GetDirectoryFolderCount(dir));
        Assert.Equal(0, FileUtility.GetFileCount(Path.Combine(dir, "missing")));
        Assert.Equal(0, FileUtility.GetDirectoryFolderCount(Path.Combine(dir, "missing")));
    }

    /// <summary>
    /// Exactly ".png" and ".PNG" are tried, so mixed case is not found. The negative cases need a
    /// file system that distinguishes case.
    /// </summary>
    [Theory]
    [InlineData(".png", true)]
    [InlineData(".PNG", true)]
    [InlineData(".Png", false)]
    [InlineData(".pNG", false)]
    public void Images_are_found_only_with_a_lower_or_upper_case_extension(string extension, bool found)
    {
        using var e = new TempEngine();
        string folder = FileUtility.GetBookFilePath("PELU002");
        Directory.CreateDirectory(folder);
        using (var picture = new Texture2D(3, 2))
            File.WriteAllBytes(Path.Combine(folder, "fox" + extension), picture.EncodeToPng());

        // The 512 by 512 arguments do not scale the picture: the result keeps the file's 3 by 2
        // pixels. The caller owns the texture and disposes it.
        Texture2D? image = FileUtility.UploadImageFile(FileUtility.GetCardPNGFilePath(folder, "fox"), 512, 512);

        Assert.Equal(found, image != null);
        if (image != null)
        {
            Assert.Equal((3, 2), (image.Width, image.Height));
            image.Dispose();
        }
        else Assert.Contains("Can't find image", e.Log);
    }

    /// <summary>
    /// The file is found by its extension but cannot be decoded, which must end in null and a
    /// single error line rather than an exception.
    /// </summary>
    [Fact]
    public void A_damaged_image_gives_no_image_and_one_log_line()
    {
        using var e = new TempEngine();
        string path = Path.Combine(e.DataFolder, "broken");
        File.WriteAllBytes(path + ".png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);

        Assert.Null(FileUtility.UploadImageFile(path, 10, 10));
        Assert.Single(e.Log, l => l.StartsWith("[UploadImageFile Error] : "));
    }

    /// <summary>
    /// "extra" has no matching member and is skipped; pageCount is absent from the file and keeps
    /// its initial 0.
    /// </summary>
    [Fact]
    public void Content_files_map_by_member_name_and_ignore_unknown_members()
    {
        using var e = new TempEngine();
        string path = Path.Combine(FileUtility.GetBookFilePath("PELU005"), "PELU005");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path + ".json", """{"bookSno":"PELU005","cards":["해","달"],"extra":{"x":1}}""");

        CardFile? data = FileUtility.LoadJsonDataFile<CardFile>(path);

        Assert.NotNull(data);
        Assert.Equal("PELU005", data.bookSno);
        Assert.Equal(["해", "달"], data.cards);
        Assert.Equal(0, data.pageCount);
        Assert.Contains("LoadJsonDataFile path : " + path + ".json", e.Log);
    }

    /// <summary>
    /// Null means no file is written at all. The other two are cut-off JSON and a word where a
    /// number belongs; both report a read error, while the missing file logs a different line.
    /// </summary>
    [Theory]
    [InlineData(null, "Load Fail")]
    [InlineData("{\"bookSno\":", "JsonData Read Error : ")]
    [InlineData("{\"pageCount\":\"many\"}", "JsonData Read Error : ")]
    public void A_missing_or_unreadable_content_file_gives_nothing(string? content, string logStart)
    {
        using var e = new TempEngine();
        string path = Path.Combine(e.DataFolder, "book");
        if (content != null) File.WriteAllText(path + ".json", content);

        Assert.Null(FileUtility.LoadJsonDataFile<CardFile>(path));
        Assert.Contains(e.Log, l => l.StartsWith(logStart));
    }
}
