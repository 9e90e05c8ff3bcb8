/*
 * Keeps SDL tests from running in parallel, since SDL's state is process-wide.
 */
namespace Quarvelline.Engine.Tests.Input;

[CollectionDefinition("SDL", DisableParallelization = true)]
public sealed class SdlCollection { }
