/*
 * Zips the trees that earlier steps filled under the work folder, in parallel, and leaves each
 * version in the shared context, where the catalog step looks it up by archive file name.
 */
using PemiLumo.ContentBuilder.Packaging;
using PemiLumo.ContentBuilder.Pipeline;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>Packs the common archive PELU.zip and one archive per book, and gives each its version.</summary>
public sealed class ArchiveStep : IBuildStep
{
    public const string CommonName = "PELU";

    public string Name => "archives";

    public void Run(BuildContext context)
    {
        var jobs = new List<(string Name, string Tree)> { (CommonName + ".zip", context.CommonTree) };
        jobs.AddRange(context.Books.Select(b => (b.Sno + ".zip", context.BookTree(b))));
        context.ForEach(jobs, job =>
        {
            var bytes = DeterministicZip.Pack(job.Tree);
            BuildContext.Write(context.ContentPath("archives", job.Name), bytes);
            context.ArchiveVersionByName[job.Name] = context.Versions.Assign(job.Name, bytes);
        });
        // Saved only after the parallel loop has ended, so it covers all jobs; the next build
        // loads it from the output folder to assign versions.
        context.Versions.Save(context.ContentPath("archives", ArchiveVersions.FileName));
    }
}
