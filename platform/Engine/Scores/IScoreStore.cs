namespace NovaPatrol.Engine;

/// <summary>Where the high-score table is kept between runs.</summary>
public interface IScoreStore
{
    /// <summary>The stored rows (any order, any count) and the initials signed last, or null.</summary>
    ScoreRows Load();

    /// <summary>
    /// Stores what <paramref name="change"/> makes of the table as it is stored now, and returns what
    /// was stored. A store that another window of the game may write reads the table again first,
    /// so a change goes over that window's rows instead of over this run's old copy of them; where
    /// nothing can be read the change is made to <paramref name="held"/>, the table this run holds.
    /// </summary>
    ScoreRows Save(ScoreRows held, Func<ScoreRows, ScoreRows> change);
}
