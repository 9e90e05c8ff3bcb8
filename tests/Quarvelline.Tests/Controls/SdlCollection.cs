/*
 * Defines the xUnit collection "SDL", whose test classes do not run in parallel with other tests.
 */
namespace Quarvelline.Tests.Controls;

[CollectionDefinition("SDL", DisableParallelization = true)]
public sealed class SdlCollection { }
