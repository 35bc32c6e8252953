using PemiLumo.Home.Bench;

// The home screen's benchmark: a cover shown to the virtual camera until its book menu has slid in, with the
// book's archive not yet on disk and already there. Figures go to bench/README.md.
// Usage: Home.Bench [runs per case]
int runs = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 12;
foreach (var line in RecognitionToMenuBench.Run(runs)) Console.WriteLine(line);
return 0;
