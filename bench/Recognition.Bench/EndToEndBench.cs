/// <summary>Page shown to the virtual camera until the found event (needs the AR manager).</summary>
static class EndToEndBench
{
    public static void Run(string work)
    {
        _ = work;
        Console.WriteLine("== end to end: not measured yet ==");
    }
}
