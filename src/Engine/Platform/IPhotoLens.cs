namespace AlienBox.Engine;

/// <summary>
/// The program that draws the world, as the photographer sees it: the desktop's window implements it. A photo
/// is the game's frame drawn again without the screen canvas and the overlay layer (the advertising banner),
/// leaving out the objects on the order's layers; the lens draws it at its next frame and hands the pixels to
/// <see cref="PhotoOrder.Develop"/>, or says why it cannot with <see cref="PhotoOrder.Fail"/>.
/// </summary>
public interface IPhotoLens
{
    /// <summary>Takes on an order, on the world's thread, during the frame that asked for it.</summary>
    void Expose(PhotoOrder order);
}
