using System.Globalization;
using System.Numerics;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>Swipes on a chart list's scroll view: nothing is done with them; drags are logged.</summary>
public sealed class LoadScrollView_Swipe : Component
{
    public void OnSwipe(Vector2 direction) { }

    public override void OnDrag(Vector2 delta) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0})", delta.X, delta.Y));
}
