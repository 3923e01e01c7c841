namespace harrowfen.VantorelGames.CoreInterfaces;

/// <summary>The type under which the chosen pause template is registered.</summary>
internal interface IPauseTemplate
{
}
