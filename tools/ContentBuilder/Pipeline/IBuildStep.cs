using PemiLumo.ContentBuilder.Cli;

namespace PemiLumo.ContentBuilder.Pipeline;

/// <summary>One named stage of the content build; stages run in list order, each free to parallelise per book.</summary>
public interface IBuildStep
{
    string Name { get; }

    void Run(BuildContext context);

    /// <summary>Whether outputs this step writes outside the content folder are still in place (the skip check).</summary>
    bool OutputsPresent(BuildOptions options) => true;
}
