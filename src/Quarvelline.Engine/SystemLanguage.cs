/*
 * Numbers languages by position from Unknown = 0, so inserting a name renumbers later ones.
 */
using System.Globalization;

namespace Quarvelline.Engine;

public enum SystemLanguage { Unknown = 0, Russian, English, Other, Ukrainian, Belarusian }
