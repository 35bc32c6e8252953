using PemiLumo.ContentBuilder.Art;

namespace PemiLumo.ContentBuilder.Stories;

/// <summary>A word of the book with its explanation; <see cref="Name"/> is the picture's file name without extension.</summary>
public sealed record VocabularyCard(string Name, string Word, string Explanation, Motif Picture);
