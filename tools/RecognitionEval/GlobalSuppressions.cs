using System.Diagnostics.CodeAnalysis;

// Each frame is disposed by its using declaration; the analyzer loses it through the deconstructing loop.
[assembly: SuppressMessage("Reliability", "CA2000", Scope = "member", Target = "~M:PemiLumo.RecognitionEval.SyntheticSetWriter.Write(System.Collections.Generic.IReadOnlyList{System.ValueTuple{System.String,OpenCvSharp.Mat}},System.String)~System.String", Justification = "each frame is disposed by its using declaration")]
