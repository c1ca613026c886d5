namespace Drevik.Server.Progression.Rules;

/// <summary>
/// The Glicko-2 rating update as published: one rating period's games turn a rating, deviation and volatility
/// into the next. <paramref name="tau"/> is the system constant that limits how fast volatility changes.
/// </summary>
public sealed class Glicko2(double tau)
{
    /// <summary>The system constant the algorithm's authors suggest starting from.</summary>
    public const double DefaultTau = 0.5;

    /// <summary>The step between the familiar scale and the algorithm's internal one.</summary>
    private const double Scale = 173.7178;

    /// <summary>How close the volatility iteration has to get.</summary>
    private const double Convergence = 0.000001;

    // The iteration converges in a handful of steps; the bound only keeps a pathological input from spinning.
    private const int MaxIterations = 200;

    private readonly double m_tau = tau > 0 && double.IsFinite(tau)
        ? tau : throw new ArgumentOutOfRangeException(nameof(tau), tau, "The system constant must be positive");

    /// <summary>The rating after a period with <paramref name="games"/>; with none only the deviation grows.</summary>
    public Glicko2Rating Update(Glicko2Rating player, ReadOnlySpan<Glicko2Game> games)
    {
        double mu = (player.Rating - 1500) / Scale;
        double phi = player.Deviation / Scale;
        double sigma = player.Volatility;

        double information = 0;
        double improvement = 0;
        foreach (Glicko2Game game in games)
        {
            double opponentMu = (game.Opponent.Rating - 1500) / Scale;
            double g = G(game.Opponent.Deviation / Scale);
            double expected = 1 / (1 + Math.Exp(-g * (mu - opponentMu)));
            information += g * g * expected * (1 - expected);
            improvement += g * (game.Score - expected);
        }

        // Outcomes certain beforehand (ratings thousands apart) carry no information: a period without games.
        if (!(information > 0) || !double.IsFinite(information))
        {
            return player with { Deviation = Math.Sqrt(phi * phi + sigma * sigma) * Scale };
        }

        double variance = 1 / information;
        double delta = variance * improvement;
        double newSigma = NewVolatility(phi, sigma, variance, delta);
        double preRatingPhi = Math.Sqrt(phi * phi + newSigma * newSigma);
        double newPhi = 1 / Math.Sqrt(1 / (preRatingPhi * preRatingPhi) + 1 / variance);
        double newMu = mu + newPhi * newPhi * improvement;
        return new Glicko2Rating(newMu * Scale + 1500, newPhi * Scale, newSigma);
    }

    private static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    /// <summary>The new volatility by the Illinois variant of regula falsi, as the algorithm prescribes.</summary>
    private double NewVolatility(double phi, double sigma, double variance, double delta)
    {
        double a = Math.Log(sigma * sigma);
        double tauSquared = m_tau * m_tau;
        double F(double x)
        {
            double ex = Math.Exp(x);
            double denominator = phi * phi + variance + ex;
            return ex * (delta * delta - phi * phi - variance - ex) / (2 * denominator * denominator)
                - (x - a) / tauSquared;
        }

        double lower = a;
        double upper;
        if (delta * delta > phi * phi + variance)
        {
            upper = Math.Log(delta * delta - phi * phi - variance);
        }
        else
        {
            int k = 1;
            while (F(a - k * m_tau) < 0 && k < MaxIterations)
            {
                k++;
            }

            upper = a - k * m_tau;
        }

        double fLower = F(lower);
        double fUpper = F(upper);
        for (int i = 0; i < MaxIterations && Math.Abs(upper - lower) > Convergence; i++)
        {
            double c = lower + (lower - upper) * fLower / (fUpper - fLower);
            double fC = F(c);
            if (fC * fUpper <= 0)
            {
                lower = upper;
                fLower = fUpper;
            }
            else
            {
                fLower /= 2;
            }

            upper = c;
            fUpper = fC;
        }

        return Math.Exp(lower / 2);
    }
}
