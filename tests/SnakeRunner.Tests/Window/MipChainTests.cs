using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(64, 64, 7)]
    [InlineData(64, 16, 7)]
    [InlineData(3, 5, 3)]
    public void A_chain_goes_down_to_one_pixel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.Levels(width, height));

    [Fact]
    public void Each_level_averages_the_two_by_two_block_above_it_after_the_image_itself()
    {
        // 4 x 2: the red channel counts up, the alpha halves; the other channels are constant.
        byte[] image = new byte[4 * 2 * 4];
        byte[] reds = [0, 40, 80, 120, 10, 50, 90, 131];
        for (int i = 0; i < 8; i++)
        {
            image[i * 4] = reds[i];
            image[i * 4 + 1] = 7;
            image[i * 4 + 2] = 255;
            image[i * 4 + 3] = (byte)(i % 2 == 0 ? 255 : 0);
        }

        byte[] chain = MipChain.Build(image, 4, 2);

        // 4 x 2, then 2 x 1, then 1 x 1.
        Assert.Equal((8 + 2 + 1) * 4, chain.Length);
        Assert.Equal(image, chain[..32]);
        Assert.Equal(new byte[] { 25, 7, 255, 128, 105, 7, 255, 128 }, chain[32..40]);
        Assert.Equal(new byte[] { 65, 7, 255, 128 }, chain[40..44]);
    }

    [Fact]
    public void An_odd_edge_is_left_out_of_the_smaller_level()
    {
        // 3 x 1 halves to 1 x 1 from the first two pixels; the third would need a half-pixel share.
        byte[] image = [10, 10, 10, 10, 30, 30, 30, 30, 250, 250, 250, 250];

        byte[] chain = MipChain.Build(image, 3, 1);

        Assert.Equal(new byte[] { 20, 20, 20, 20 }, chain[12..]);
    }
}
