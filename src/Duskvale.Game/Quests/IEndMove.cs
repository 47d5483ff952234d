namespace Duskvale.Game.Quests;

/// <summary>Told when a scripted walk arrives.</summary>
public interface IEndMove
{
    void EndMove(string call);
}
