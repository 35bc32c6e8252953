using PemiLumo.App.Tests.Story;

// Opens book 1's MyStudio in the data folder args[0] with the given output and microphone, chooses slot 1 and
// records, printing "written N" (samples on disk) about twice a second until it is killed.
// Usage: StudioChild DATA OUTPUT-DEVICE MICROPHONE-DEVICE OUTPUT-SINK MIC-SINK
if (args.Length != 5)
{
    Console.Error.WriteLine("usage: StudioChild DATA OUTPUT-DEVICE MICROPHONE-DEVICE OUTPUT-SINK MIC-SINK");
    return 2;
}
using var stage = new StudioStage(dataFolder: args[0], devices: new StudioDevices(args[1], args[2], args[3], args[4])).OpenStudio();
stage.ChooseSlot(1, 2, 6);
stage.Click("RecordControl/root/btn_record");
Console.Out.WriteLine("recording " + stage.Panel.RecordFilePath);
for (int frame = 0; ; frame++)
{
    stage.App.Step();
    if (frame % 30 == 0) Console.Out.WriteLine("written " + stage.Written);
    Console.Out.Flush();
    Thread.Sleep(15);
}
