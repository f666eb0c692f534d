// Engine types the game refers to by their role; aliases keep the game's files readable.
global using System.Numerics;
global using Quorvath.Platform;
global using Quorvath.Platform.Animation;
global using Quorvath.Platform.Audio;
global using Quorvath.Platform.Effects;
global using Quorvath.Platform.Physics;
global using Quorvath.Platform.UI;
// UI widget roles; the toolkit's own names behind them.
global using TextWidget = Quorvath.Platform.UI.UiText;
global using ImageWidget = Quorvath.Platform.UI.UiImage;
global using SliderWidget = Quorvath.Platform.UI.UiSlider;
global using TextureAsset = Quorvath.Platform.UI.UiSprite;
