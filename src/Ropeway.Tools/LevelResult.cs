namespace Ropeway.Tools;

/// <summary>How the built-in player did on one level: won or not, game seconds from its first start to the result
/// (retries included), and the attempts it lost on the way.</summary>
public readonly record struct LevelResult(int Level, bool Won, double Seconds, int Losses);
