using System.Reflection;
using Xunit.Sdk;

namespace Quarvelline.TestSupport;

/// <summary>
/// After every test, clears the static state of the assemblies that hold the given types, so that nothing a test
/// leaves behind reaches the next one. Meant for the whole test assembly.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class ResetStaticStateAttribute : BeforeAfterTestAttribute
{
    private readonly Assembly[] assemblies;

    public ResetStaticStateAttribute(params Type[] typesOfAssemblies) =>
        assemblies = typesOfAssemblies.Select(t => t.Assembly).Prepend(typeof(Quarvelline.Engine.GameHost).Assembly).Distinct().ToArray();

    public override void After(MethodInfo methodUnderTest) => StaticState.Reset(assemblies);
}
