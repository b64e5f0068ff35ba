namespace Ropeway.Engine.Ads;

/// <summary>One house advert: a title, a line and a picture, drawn by the game on the advert card and the banner.</summary>
public sealed record HouseAdCreative(string Title, string Line, Sprite? Picture, Color Accent);
