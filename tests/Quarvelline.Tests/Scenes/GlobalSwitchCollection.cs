namespace Quarvelline.Tests.Scenes;

/// <summary>Tests that turn a process-wide switch on run alone, so no other test builds a map while it is on.</summary>
[CollectionDefinition("Global switches", DisableParallelization = true)]
public sealed class GlobalSwitchCollection { }
