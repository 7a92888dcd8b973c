using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// Opens a 540 x 1170 window, clears it for two drawn frames and exits.
using var game = new BlankGame();
game.Run();

internal sealed class BlankGame : Game
{
    private int drawn;

    public BlankGame()
    {
        var graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 1170 };
        graphics.ApplyChanges();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        if (++drawn == 2) Exit();
    }
}
