Brantle/UI/ScreenInkErase
