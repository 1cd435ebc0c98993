{
  "name": "Kobalen/UI"
}
