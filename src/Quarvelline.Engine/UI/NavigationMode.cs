/*
 * Selects no navigation, the default value, or automatic navigation.
 */
namespace Quarvelline.Engine.UI;

public enum NavigationMode { None = 0, Automatic = 1 }
