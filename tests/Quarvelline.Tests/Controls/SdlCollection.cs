using Quarvelline.Controls;
using Quarvelline.Engine.Input;

namespace Quarvelline.Tests.Controls;

[CollectionDefinition("SDL", DisableParallelization = true)]
public sealed class SdlCollection { }
