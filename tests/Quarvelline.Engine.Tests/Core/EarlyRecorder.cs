/*
 * Logs its update to Recorder.Calls, ordered ahead of default-order components.
 */
namespace Quarvelline.Engine.Tests.Core;

[UpdateOrder(-10)]
public sealed class EarlyRecorder : Component
{
    protected override void OnUpdate() => Recorder.Calls.Add("early:update");
}
