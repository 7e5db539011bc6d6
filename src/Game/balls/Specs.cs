/// <summary>
/// The three display ratings of a ball, each a number of lit segments on the shop's bars. Nothing
/// but the shop reads them; the ball's physics does not.
/// </summary>
public record struct Specs(int Acceleration, int Handling, int Brake);
