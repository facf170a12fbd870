namespace Vellomar.Game;

/// <summary>One award of the lottery wheel.</summary>
/// <param name="ditu_type">Slot background: 0 the plain one, anything else the rich one; 1 also marks the big prize.</param>
/// <param name="num">Amount paid and shown.</param>
/// <param name="prop">Weight in the wheel's draw, out of 100.</param>
/// <param name="icon_name">Slot icon under "UI/".</param>
/// <param name="name">What is paid: "gold" or "gem".</param>
/// <param name="index">Position in the file, from 1.</param>
public sealed record Gift(int ditu_type, int num, int prop, string icon_name, string name, int index);
