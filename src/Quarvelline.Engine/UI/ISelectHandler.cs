using System.Numerics;

namespace Quarvelline.Engine.UI;

public interface ISelectHandler { void OnSelect(); }
