/*
 * Plain records whose public fields are filled from JSON by exact, case-sensitive name, so
 * renaming a field here changes what is read and written. They form two trees: contents (common
 * data, books, resources) and reading history (books, read records). A member missing from the
 * JSON keeps its empty initial value, but an explicit null replaces it.
 */
namespace Container.InfoSystem;

// Payloads of the content and reading-history answers, mapped member for member.

public sealed class CommonBookContentsInfo
{
    public CommonContentsData common = new();
    public List<BookContentsData> bookList = [];
}

public sealed class CommonContentsData
{
    public string lastVersion = "";
    public string modDate = "";
    public string url = "";
}

public sealed class BookContentsData
{
    public string bookSno = "";
    public string bookTitle = "";
    public string bookNum = "";
    public List<ResourceData> resourceList = [];
}

public sealed class ResourceData
{
    public string resourceType = "";
    public string themeCode = "";
    public string lastVersion = "";
    public string modDate = "";
    public string url = "";
    public string downloadUrl = "";
}

public sealed class ReedBookInfo
{
    public List<BookData> bookList = [];
}

public sealed class BookData
{
    public string bookSno = "";
    public string bookTitle = "";
    public string bookNum = "";
    public List<ReadData> recordList = [];
}

public sealed class ReadData
{
    public string resourceType = "";
    public string regDate = "";
}
