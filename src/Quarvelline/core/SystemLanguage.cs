namespace Quarvelline.Core;

/// <summary>The system languages the game tells apart; every other one is <see cref="Other"/>.</summary>
public enum SystemLanguage { Unknown = 0, Russian, English, Other, Ukrainian, Belarusian }
