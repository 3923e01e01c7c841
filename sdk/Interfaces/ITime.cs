/*
 * Joins the time scale and the date-time state into one service.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface ITime : ITimeScaleState, IDateTimeState
{
}
