namespace Snowdrift.Tests.Template;

/// <summary>
/// Tests that use the current engine (save files, the logger, haptics, pools) or the logger's
/// process-wide tag list run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TemplateStatics
{
    public const string Name = "Template statics";
}
