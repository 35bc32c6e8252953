using PemiLumo.Content.Bench;

// Benchmarks of fetching content. Figures go to bench/README.md.
// Usage: Content.Bench [download] [runs] [megabytes]
string which = args.Length > 0 ? args[0] : "download";
int runs = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 3;
int megabytes = args.Length > 2 && int.TryParse(args[2], out int mb) ? mb : 50;
if (which is "download" or "all")
    Console.WriteLine(DownloadBench.Run(runs, megabytes));
return 0;
