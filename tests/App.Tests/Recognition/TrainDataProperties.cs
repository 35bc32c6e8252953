/*
 * Feeds the TavrinARImageData constructor with texts generated around two valid samples, one
 * holding a 4 by 2 block of bytes and one empty. Either outcome passes, reading or a documented
 * error, but a text that reads must also be consistent.
 */
using System.Text.Json;
using CsCheck;
using PemiLumo.Tests.Shared;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

/// <summary>Train-data texts, generated: each reads or fails with one of the three errors its reader documents.</summary>
public sealed class TrainDataProperties
{
    [Fact]
    public void Train_data_reads_or_fails_with_a_documented_error()
    {
        string[] names = ["version", "width", "height", "data"];
        OutsideInput.TextAround(names, """{"version":0,"width":4,"height":2,"data":[1,2,3,4,5,6,7,255]}""", """{"version":0,"width":0,"height":0,"data":[]}""")
            .Sample(text =>
            {
                try
                {
                    using var data = new TavrinARImageData(text);
                    // Rows times columns must equal the bytes handed out, 8 for the first sample;
                    // other exception types pass the filter and fail the run.
                    Assert.Equal(data.Descriptors.Rows * data.Descriptors.Cols, data.DescriptorBytes().Length);
                }
                catch (Exception e) when (e is JsonException or TrainDataVersionException or InvalidDataException)
                {
                }
            }, iter: OutsideInput.Runs);
    }
}
