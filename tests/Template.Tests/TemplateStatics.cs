namespace Snowdrift.Tests.Template;

/// <summary>
/// Tests that use the logger's process-wide tag list or the template graph's process-wide
/// instance run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TemplateStatics
{
    public const string Name = "Template statics";
}
